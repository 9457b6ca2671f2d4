/*
 * Checks text scripts that drive the engine: splitting lines into words, running the actions, and
 * reporting the first failure with its line and exit code. Scene sets up an engine with a Probe
 * component that turns input, pause and time into log lines and a visible child. Run parses a
 * script, starts the runner and lets the host run until the script ends it. The tests then read
 * the exit code, the runner's Failure and the text written to output.
 */
using Brennik.Engine.Hosting.Scripting;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Tests.Support;
using Brennik.Engine.Timing;
using Raylib_cs;

namespace Brennik.Engine.Tests.Scripting;

public class ScriptRunnerTests
{
    /// <summary>Logs the keys it sees and, after a while, shows a child; reports pause hooks.</summary>
    sealed class Probe : Component, IShownText
    {
        public float ShowAfter = 0.5f;
        /// <summary>
        /// Sum of the app clock's frame times. Once it reaches ShowAfter the "late" child is
        /// switched on, which gives the script something to wait for.
        /// </summary>
        float elapsed;
        public string? ShownText => "probe text";

        protected internal override void Update()
        {
            if (Object.Runtime!.Input.BackPressed) Log.Info("Probe: back");
            if (Object.Runtime.Input.IsKeyPressed(KeyboardKey.Enter)) Log.Info("Probe: enter");
            elapsed += Object.Runtime.Clock.DeltaTime;
            if (elapsed >= ShowAfter) Object.Find("late")!.SetActive(true);
        }

        /// <summary>
        /// The time comes from the wall clock, so the log shows how far the background action has
        /// moved it.
        /// </summary>
        protected internal override void OnApplicationPause(bool paused) =>
            Log.Info("Probe: pause " + paused + " at " + Object.Runtime!.WallClock.UtcNow.ToString("HH:mm:ss"));
    }

    static (TestEngine e, StringWriter output) Scene()
    {
        // A fixed start time makes the logged pause times predictable: 3600 seconds after 10:00:00
        // is 11:00:00.
        var e = new TestEngine(wallClock: WallClock.Fixed(new DateTime(2026, 5, 1, 10, 0, 0, DateTimeKind.Utc)));
        var late = new SceneObject("late");
        late.SetActive(false);
        e.Runtime.Scenes.Register("test", root => root.Children.Add(new SceneObject("_ui_system")
        {
            Components = { new Probe() },
            Children = { late, new SceneObject("Button Panel") },
        }));
        // Only requests the scene, which appears when the first frame ends. The engine is returned
        // undisposed, so callers hold it in a using variable.
        e.Runtime.Scenes.Load("test");
        return (e, new StringWriter());
    }

    static (int exit, string? failure) Run(TestEngine e, string script, StringWriter output)
    {
        var runner = new ScriptRunner("test.script", script, e.Host, output: output);
        // Parsing happens in the constructor, so a badly formed script would show here. Errors of
        // single actions appear only during Run, and are returned with the exit code.
        Assert.Null(runner.Failure);
        runner.Start();
        int exit = e.Host.Run();
        Assert.True(runner.IsDone);
        return (exit, runner.Failure);
    }

    [Fact]
    public void A_script_whose_lines_all_succeed_ends_with_exit_code_0()
    {
        var (e, output) = Scene();
        using var _ = e;
        const string script = """
            # waits and expectations
            expect-visible /_ui_system
            expect-visible "/_ui_system/Button Panel"
            wait 0.25
            frames 3
            expect-visible /_ui_system/late
            back
            key ENTER
            expect-log "^Probe: back$"
            expect-log "Probe: enter"
            background 3600
            expect-log "Probe: pause True at 10:00:00"
            expect-log "Probe: pause False at 11:00:00"
            tree
            offline on
            screenshot shot.png
            """;

        var (exit, failure) = Run(e, script, output);

        Assert.Null(failure);
        Assert.Equal(0, exit);
        Assert.True(e.Runtime.Online.ForcedOffline);
        Assert.Contains("_ui_system [Probe] \"probe text\"", output.ToString());
        // The two leading spaces are the tree's indent for a child, and the line must end in a
        // plain \n on every platform.
        Assert.Contains("  Button Panel\n", output.ToString());
        Assert.Equal(new DateTime(2026, 5, 1, 11, 0, 0, DateTimeKind.Utc), e.Runtime.WallClock.UtcNow);
        // If the 3600 seconds had been played as frames, the app clock would stand above an hour.
        Assert.True(e.Runtime.Clock.Time < 2, "the background second count is wall-clock time, not app time");
    }

    [Fact]
    public void A_script_that_ends_in_quit_is_done_with_exit_code_0()
    {
        var (e, output) = Scene();
        using var _ = e;
        var (exit, failure) = Run(e, "wait 0.1\nquit\n", output);
        Assert.Null(failure);
        Assert.Equal(0, exit);
    }

    public static IEnumerable<object[]> Failures() => new[]
    {
        new object[] { "wait 0.1\nexpect-visible /_ui_system/none", 2, "no object at /_ui_system/none" },
        new object[] { "expect-log \"never logged\"", 1, "no log line matches never logged" },
        new object[] { "frames 2\n\n# comment\njump /x", 4, "unknown action 'jump'" },
        new object[] { "wait soon", 1, "seconds is not a number: soon" },
        new object[] { "wait NaN", 1, "seconds is not a number: NaN" },
        new object[] { "frames 1\nbackground Infinity", 2, "seconds is not a number: Infinity" },
        new object[] { "key NOSUCHKEY", 1, "unknown key NOSUCHKEY" },
        new object[] { "expect-log \"(unclosed\"", 1, "not a regular expression" },
        new object[] { "offline maybe", 1, "offline takes on or off, not maybe" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void The_first_failing_line_ends_the_run_with_exit_code_1_naming_the_line_and_the_reason(string script, int line, string reason)
    {
        var (e, output) = Scene();
        using var _ = e;
        // The added quit would end the run with code 0 if the faulty line were passed over, so
        // exit code 1 also proves that the script stopped there.
        var (exit, failure) = Run(e, script + "\nquit\n", output);

        Assert.Equal(1, exit);
        // Line numbers start at 1 and array indexes at 0. Carriage returns are removed first so
        // that the text matches whatever line endings the source has.
        string text = script.Replace("\r", "").Split('\n')[line - 1];
        Assert.NotNull(failure);
        Assert.StartsWith("test.script:" + line + ": " + text + ": ", failure);
        Assert.Contains(reason, failure);
    }

    [Fact]
    public void An_expectation_waits_five_seconds_of_app_time_before_it_fails()
    {
        var (e, output) = Scene();
        using var _ = e;
        var (exit, _) = Run(e, "expect-visible /_ui_system/none", output);
        Assert.Equal(1, exit);
        // The script has no wait of its own, so the time used is the expectation's five seconds.
        // The extra half second leaves room for the frames around it.
        Assert.InRange(e.Runtime.Clock.Time, 5, 5.5);
    }

    /// <summary>
    /// The rows cover runs of spaces, a leading tab, escaped quotes, spaces inside quotes, and an
    /// empty quoted argument, which must stay as a word of its own.
    /// </summary>
    [Theory]
    [InlineData("click /a/b", new[] { "click", "/a/b" })]
    [InlineData("clicktext \"Start game\"", new[] { "clicktext", "Start game" })]
    [InlineData("type \"say \\\"hi\\\"\"  next", new[] { "type", "say \"hi\"", "next" })]
    [InlineData("expect-text  /x   \"\"", new[] { "expect-text", "/x", "" })]
    [InlineData("\tdrag /s 0 -300", new[] { "drag", "/s", "0", "-300" })]
    public void Lines_split_into_words_with_quoted_arguments(string line, string[] words)
    {
        // The header and the blank line yield no entries but still count, so the line is number 3.
        // The \r\n ending must not stick to the last word.
        var parsed = ScriptParser.Parse("# header\n\n" + line + "\r\n");
        Assert.Single(parsed);
        Assert.Equal(3, parsed[0].Number);
        Assert.Equal(words, new[] { parsed[0].Action }.Concat(parsed[0].Args));
    }

    [Fact]
    public void An_unclosed_quote_fails_before_anything_runs()
    {
        var (e, _) = Scene();
        using var __ = e;
        var runner = new ScriptRunner("bad.script", "wait 1\nclicktext \"Start", e.Host);
        Assert.Equal("bad.script:2: clicktext \"Start: unclosed quote", runner.Failure);
    }
}
