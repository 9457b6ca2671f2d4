/*
 * Runs the engine's platform services against a real Runtime and a headless host, with the clock,
 * launcher and folders replaced so that nothing leaves the temp folder. The services are called
 * through static members that act on the current run, so the constructor must create the Runtime
 * before a test uses them. Work that needs frames, such as screenshots, saving and quitting, only
 * advances when a test steps the host. Results are read back from files, the recording launcher
 * and the log.
 */
using System.Text.Json;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;
using Brennik.Engine.Platform;
using Brennik.Engine.Scene;
using Brennik.Engine.Timing;

namespace Brennik.Engine.Tests.Platform;

public sealed class PlatformServicesTests : IDisposable
{
    readonly TempFolder temp = new("brennik-platform");
    string folder => temp.Path;
    readonly Runtime rt;
    readonly HeadlessHost host;
    readonly RecordingLauncher launcher = new();

    /// <summary>
    /// Returns true without starting anything, so a refusal shows both as a false result and as an
    /// empty list.
    /// </summary>
    sealed class RecordingLauncher : ILauncher
    {
        public readonly List<string> Opened = new();
        public bool Open(string target) { Opened.Add(target); return true; }
    }

    public PlatformServicesTests()
    {
        rt = new Runtime(new RuntimeOptions
        {
            DataFolder = Path.Combine(folder, "data"),
            WallClock = WallClock.Fixed(new DateTime(2026, 3, 4, 5, 6, 7, 890, DateTimeKind.Utc)),
        });
        host = new HeadlessHost(rt, 540, 960);
        PlatformServices.For(rt).Launcher = launcher;
        // PicturesFolder is static, so it is set again for each test; xUnit builds a new instance
        // of this class per test case.
        ScreenCapture.PicturesFolder = Path.Combine(folder, "pictures");
    }

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Counts log entries, not occurrences: an entry that holds the text twice still counts once.
    /// </summary>
    static int LinesContaining(string text) => Log.Snapshot().Count(e => e.Message.Contains(text));

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.org")]
    [InlineData("ftp://files.example.org/rules.pdf")]
    [InlineData("www.example.org")]
    [InlineData("https://example.org/a b")]
    [InlineData("https://example.org/\n--new-window")]
    [InlineData("")]
    [InlineData(null)]
    public void Open_address_refuses_anything_but_http_and_https(string? address)
    {
        // The log may already hold refusals, so the test compares against a count taken beforehand
        // and expects exactly one more.
        int before = LinesContaining("Launcher.OpenAddress: refused");
        Assert.False(Launcher.OpenAddress(address));
        Assert.Empty(launcher.Opened);
        Assert.Equal(before + 1, LinesContaining("Launcher.OpenAddress: refused"));
    }

    [Theory]
    [InlineData("https://example.org/faq?lang=de")]
    [InlineData("http://127.0.0.1:8080/doc.pdf")]
    public void Open_address_hands_web_addresses_to_the_launcher(string address)
    {
        Assert.True(Launcher.OpenAddress(address));
        Assert.Equal([address], launcher.Opened);
    }

    [Fact]
    public void Show_file_opens_the_folder_of_a_file_the_app_wrote_and_nothing_else()
    {
        string own = Path.Combine(rt.DataFolder!, "orvex", "rules.pdf");
        Directory.CreateDirectory(Path.GetDirectoryName(own)!);
        File.WriteAllText(own, "x");
        string outside = Path.Combine(folder, "elsewhere.txt");
        File.WriteAllText(outside, "x");

        // Each refusal has a different cause: the second file exists but lies outside the data
        // folder, and the third lies inside but does not exist. The last path starts with the data
        // folder, yet its ".." leads to the existing elsewhere.txt, so a plain prefix check would
        // let it through.
        Assert.True(Launcher.ShowFile(own));
        Assert.False(Launcher.ShowFile(outside));
        Assert.False(Launcher.ShowFile(Path.Combine(rt.DataFolder!, "missing.pdf")));
        Assert.False(Launcher.ShowFile(Path.Combine(rt.DataFolder!, "..", "elsewhere.txt")));

        Assert.Equal([Path.GetDirectoryName(own)!], launcher.Opened);
    }

    [Fact]
    public void Analytics_appends_one_json_line_per_event_and_logs_it()
    {
        Assert.True(Analytics.CustomEvent("app_started", new Dictionary<string, string> { ["app_version"] = "BRENNIK", ["language"] = "de" }));
        Assert.True(Analytics.CustomEvent("feature_time", new Dictionary<string, object?> { ["elapsed_time"] = 12.5, ["count"] = 3, ["ok"] = true }));
        // A blank name and a name with a line break are both refused before anything is written.
        // Otherwise the second could add a line to the log that looks like a real error entry.
        Assert.False(Analytics.CustomEvent(" "));
        Assert.False(Analytics.CustomEvent("app_started\nError: forged line"));
        Assert.Equal(0, LinesContaining("forged line"));

        var lines = File.ReadAllLines(Path.Combine(rt.DataFolder!, "analytics.jsonl"));
        // Four calls were made, but the two refused ones leave no line behind.
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("2026-03-04T05:06:07.890Z", first.RootElement.GetProperty("time").GetString());
        Assert.Equal("app_started", first.RootElement.GetProperty("event").GetString());
        Assert.Equal("de", first.RootElement.GetProperty("params").GetProperty("language").GetString());
        using var second = JsonDocument.Parse(lines[1]);
        // Numbers and booleans must stay JSON values; had they been written as strings, GetDouble
        // and GetBoolean would throw.
        Assert.Equal(12.5, second.RootElement.GetProperty("params").GetProperty("elapsed_time").GetDouble());
        Assert.True(second.RootElement.GetProperty("params").GetProperty("ok").GetBoolean());
        Assert.Equal(1, LinesContaining("Analytics: app_started {\"app_version\":\"BRENNIK\",\"language\":\"de\"}"));
    }

    [Fact]
    public void Screenshot_is_taken_once_per_request_with_the_screen_size_and_saved_as_png()
    {
        var taken = new List<CapturedFrame>();
        // Taken is static and must be unhooked afterwards. Removing a newly written taken.Add
        // works because delegates with the same target and method are equal.
        ScreenCapture.Taken += taken.Add;
        ScreenCapture.TakeScreenshot();
        ScreenCapture.TakeScreenshot();
        // Both requests are made before any frame runs, so they merge into one capture. The extra
        // frames would reveal a second one.
        host.Step(3);
        ScreenCapture.Taken -= taken.Add;

        var frame = Assert.Single(taken);
        Assert.Equal((540, 960), (frame.Width, frame.Height));

        var first = ScreenCapture.SaveToPictures(frame);
        Assert.True(host.StepUntil(() => first.IsDone, 10));
        // The first save has to finish before this one starts. The fixed clock gives both the same
        // name, 20260304_050607, so the second finds the file present and gets the suffix _2.
        var second = ScreenCapture.SaveToPictures(frame);
        Assert.True(host.StepUntil(() => second.IsDone, 10));

        Assert.Equal(Path.Combine(folder, "pictures", "Brennik_20260304_050607.png"), first.Path);
        Assert.Equal(Path.Combine(folder, "pictures", "Brennik_20260304_050607_2.png"), second.Path);
        // The PNG decodes to the same size (Raylib's decoder needs no window).
        using var image = Screenshot.Load(first.Path!);
        Assert.Equal((540, 960), (image.Width, image.Height));
    }

    [Fact]
    public void Saving_refuses_file_names_with_folders()
    {
        // With pictures as the target folder, this name would resolve to outside.png directly in
        // the temp folder, which is where the last assertion looks. The refusal arrives as a
        // finished operation with a null Path, not as an exception.
        var op = ScreenCapture.SaveToPictures(CapturedFrame.Blank(2, 2), "../outside.png");
        Assert.True(host.StepUntil(() => op.IsDone, 1));
        Assert.Null(op.Path);
        Assert.False(File.Exists(Path.Combine(folder, "outside.png")));
    }

    [Fact]
    public void Saving_into_an_unusable_folder_completes_with_an_error()
    {
        // A NUL character is invalid in a path on every platform, so the save fails the same way
        // wherever the test runs.
        ScreenCapture.PicturesFolder = Path.Combine(folder, "bad\0name");
        var op = ScreenCapture.SaveToPictures(CapturedFrame.Blank(2, 2));
        Assert.True(host.StepUntil(() => op.IsDone, 5));
        Assert.Null(op.Path);
        Assert.StartsWith("cannot save in ", op.Error);
    }

    [Fact]
    public void The_screen_keeps_its_portrait_shape_in_a_landscape_window_unless_any_shape_is_allowed()
    {
        Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);
        // The screen takes the full window height of 540 and a width of 540 × 3/4 = 405, leaving
        // the rest of the 960 unused.
        host.Resize(960, 540);
        Assert.Equal((ScreenOrientation.Portrait, 405, 540), (Screen.Orientation, Screen.Width, Screen.Height));
        // The new shape shows at once in Screen, without another resize or step.
        host.Runtime.ScreenShape = Brennik.Engine.Hosting.ScreenShape.AnyShape;
        Assert.Equal((ScreenOrientation.Landscape, 960), (Screen.Orientation, Screen.Width));
    }

    [Fact]
    public void Quality_and_sleep_settings_belong_to_their_run_and_only_real_changes_are_told()
    {
        var changes = new List<int>();
        QualitySettings.Changed += changes.Add;
        // Changed is static, so the handler is removed even if an assertion fails.
        try
        {
            Assert.True(QualitySettings.SetQualityLevel("medium"));
            Assert.True(QualitySettings.SetQualityLevel("medium"));
            Assert.False(QualitySettings.SetQualityLevel("ultra"));
            Assert.False(QualitySettings.SetQualityLevel(7));
        }
        finally { QualitySettings.Changed -= changes.Add; }
        // The event carries the level's index, 1 for "medium". Setting the same level again
        // succeeds without an event, while an unknown name or index returns false and changes
        // nothing.
        Assert.Equal([1], changes);
        Screen.SleepTimeout = Screen.NeverSleep;
        Screen.SleepTimeout = Screen.NeverSleep;
        Assert.Equal(1, LinesContaining("Screen: sleep timeout never"));

        // A new run starts from the defaults, whatever the last one set.
        var next = new Runtime(new RuntimeOptions { DataFolder = Path.Combine(folder, "next") });
        // Constructing a Runtime makes it the current one, so the static settings now read from
        // it.
        Assert.Same(next, Runtime.Current);
        Assert.Equal(("high", Screen.SystemSetting), (QualitySettings.LevelName, Screen.SleepTimeout));
    }

    /// <summary>
    /// The range is wide so that the result does not depend on a particular machine.
    /// </summary>
    [Fact]
    public void The_machine_memory_is_read() => Assert.InRange(SystemInfo.SystemMemorySize, 64, 1L << 24);

    [Fact]
    public void Quit_ends_the_run_after_the_frame_with_its_exit_code()
    {
        var quitter = new SceneObject("quitter") { Components = { new QuitOnFirstUpdate() } };
        rt.SceneRoot.Children.Add(quitter);

        Assert.False(rt.QuitRequested);
        // Update runs only when the host steps, so adding the component has not yet asked for
        // anything.
        host.Step(2);
        Assert.Equal((true, 3), (rt.QuitRequested, rt.ExitCode));
    }

    sealed class QuitOnFirstUpdate : Component
    {
        protected internal override void Update() => Application.Quit(3);
    }
}
