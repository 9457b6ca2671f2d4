/*
 * Tests the two ways of sharing a screenshot: sending saves at once, while showing opens a preview
 * that saves only when its own share button is pressed. Start places both components in a running
 * app with a recording launcher and a pictures folder of its own. A press only requests the
 * picture, which arrives some frames later, so the tests step the host before looking at the
 * window, the saved file or the ShareFinished signal.
 */
using Brennik.App.App;
using Brennik.App.Loca;
using Brennik.App.Tests.App;
using Brennik.Engine.Platform;
using Brennik.Engine.Scene;

namespace Brennik.App.Tests.Screens;

public class ShareTests
{
    /// <summary>
    /// Keeps the opened targets for the asserts and reports success without starting a file
    /// manager.
    /// </summary>
    sealed class RecordingLauncher : ILauncher
    {
        public readonly List<string> Opened = new();
        public bool Open(string target) { Opened.Add(target); return true; }
    }

    /// <summary>
    /// Hands the run over undisposed, so the calling test has to dispose it; both do so through
    /// "using var _run".
    /// </summary>
    static (AppRun run, TakeAndSendScreenshotFromScript send, TakeAndShowScreenshotFromScript show, RecordingLauncher launcher) Start()
    {
        var run = new AppRun(s => { s.SetString("locale", "en"); s.SetInt("legal_v2_en", 1); s.SetInt("introtutorial_en", 1); });
        Assert.True(run.StepUntilSettled());
        var services = PlatformServices.For(run.Runtime);
        // Inside the run's data folder, so the count of PNG files covers this run's pictures only.
        services.PicturesFolder = Path.Combine(run.DataFolder, "pictures");
        var launcher = new RecordingLauncher();
        services.Launcher = launcher;
        var send = new TakeAndSendScreenshotFromScript();
        var show = new TakeAndShowScreenshotFromScript();
        run.Runtime.Add(new SceneObject("ShareButtons") { Components = { send, show } });
        run.Host.Step();
        return (run, send, show, launcher);
    }

    /// <summary>
    /// Counts the direct children by name, because ScreenshotShare.Window alone would not reveal a
    /// second window left behind.
    /// </summary>
    static int Windows(AppRun run) => run.Runtime.Find("/_ui_system")!.Children.Count(c => c.Name == "ScreenshotShare");

    [Fact]
    public void Send_saves_once_per_press_shows_the_path_and_the_folder_and_signals_on_close()
    {
        var (run, send, _, launcher) = Start();
        using var _run = run;
        int finished = 0;
        ScreenshotShare.ShareFinished += () => finished++;

        send.OnClicked();
        send.OnClicked();                                        // a second press before the picture came
        Assert.True(run.Host.StepUntil(() => ScreenshotShare.LastSaved != null, 5));
        run.Host.Step(2);
        Assert.Single(Directory.GetFiles(Path.Combine(run.DataFolder, "pictures"), "*.png"));
        Assert.Equal(1, Windows(run));
        var texts = ScreenshotShare.Window!.GetComponentsInChildren<Brennik.Engine.Ui.Text>().Select(t => t.Value).ToList();
        string saved = ScreenshotShare.LastSaved!;
        Assert.Contains(texts, t => t.Contains(Path.GetDirectoryName(saved)!) && t.Contains(Path.GetFileName(saved)));

        run.Press("showfolder");
        Assert.Equal(new[] { Path.GetDirectoryName(ScreenshotShare.LastSaved)! }, launcher.Opened);
        // Opening the folder leaves the window up; the signal comes only with closing.
        Assert.Equal(0, finished);
        run.Press("close");
        run.Host.Step();
        Assert.Equal(0, Windows(run));
        Assert.Equal(1, finished);

        // The send handler went with its picture: a later preview opens the preview alone and saves nothing.
        string firstSaved = ScreenshotShare.LastSaved!;
        run.Runtime.Find("/ShareButtons")!.GetComponent<TakeAndShowScreenshotFromScript>()!.OnClicked();
        run.Host.Step(3);
        Assert.Equal(1, Windows(run));
        Assert.NotNull(ScreenshotShare.Window!.Find("Card/Picture"));
        // Gives a leftover save handler half a second to act before the path and the file count
        // are compared with the earlier ones.
        run.Host.StepSeconds(0.5);
        Assert.Equal(firstSaved, ScreenshotShare.LastSaved);
        Assert.Single(Directory.GetFiles(Path.Combine(run.DataFolder, "pictures"), "*.png"));
        run.Press("close");
        run.Host.Step();
        // The preview was closed without sharing and still signals, which makes two signals for
        // two closed windows.
        Assert.Equal(2, finished);
    }

    [Fact]
    public void The_preview_shares_through_its_own_button_and_the_last_press_wins()
    {
        var (run, send, show, _) = Start();
        using var _run = run;
        int finished = 0;
        ScreenshotShare.ShareFinished += () => finished++;

        send.OnClicked();
        show.OnClicked();                                        // both before the picture: one window, the preview
        run.Host.Step(3);
        Assert.Equal(1, Windows(run));
        Assert.NotNull(ScreenshotShare.Window!.Find("Card/Picture"));
        Assert.Null(ScreenshotShare.LastSaved);
        // In front of the screens, behind the overlay, so a faded switch hides it like everything else.
        Assert.Equal(Overlay.instance!.Object.GetSiblingIndex() - 1, ScreenshotShare.Window.GetSiblingIndex());
        Assert.True(ScreenshotShare.Window.GetSiblingIndex() > run.Runtime.Find("/_ui_system/tutorialSelection")!.GetSiblingIndex());

        run.Press("share");
        Assert.True(run.Host.StepUntil(() => ScreenshotShare.LastSaved != null, 5));
        run.Host.Step(2);
        Assert.Equal(1, Windows(run));                           // the notice took the preview's place
        // Replacing the preview by the notice is not a close, so the count stays 0 until "close"
        // is pressed.
        Assert.Equal(0, finished);
        run.Press("close");
        run.Host.Step();
        Assert.Equal(0, Windows(run));
        Assert.Equal(1, finished);
    }
}
