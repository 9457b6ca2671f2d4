/*
 * Plays one timed game of the clockwork vault sample from start to stars, using the bundles and
 * texts its own build produces. The build's bytes are written to a temporary folder and loaded as
 * bundles, the scene supplies the TutorialInfo, and the timer is instantiated from the template
 * bundle under a small UI tree. After Init the test presses the timer's buttons and steps the host
 * until each fade has ended. Bundles, texts and log are process-wide, so they are reset first.
 */
using Brennik.App.App;
using Brennik.App.Tools.Timers;
using Brennik.App.Tutorials;
using Brennik.ContentKit;
using Brennik.ContentKit.Build;
using Brennik.ContentKit.Games;
using Brennik.Engine.Content;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.EndToEnd.Tests.Catalogue;

/// <summary>The escape-room sample game's own bundles and texts run the timer: its template, its "TimerData", its star table.</summary>
public class ClockworkVaultTimerTests
{
    static string Samples => BuildCommand.FindSamples(AppContext.BaseDirectory)!;

    [Fact]
    public void The_sample_escape_room_times_a_game_from_its_bundles()
    {
        AppStatics.ResetAll();
        Bundle.UnloadAll();
        Log.ToConsole = false;
        Log.ClearCapture();
        KitRegistries.Prepare();
        using var dir = new TempFolder();
        var build = GameContents.Prepare(ClockworkVaultContent.Build(new GameSource(SampleGame.Load(Path.Combine(Samples, "games", ClockworkVaultContent.Id)))));
        var runtime = new Runtime(new RuntimeOptions { DataFolder = dir.Path });
        var host = new HeadlessHost(runtime);

        // Takes a file name from the build, writes its bytes to the temporary folder and opens it
        // from there; a failed load shows the loader's own error text.
        Bundle Load(string file)
        {
            string path = dir.File(file);
            File.WriteAllBytes(path, build.Bytes[file]);
            var bundle = Bundle.LoadFromFile(path, out string? error);
            Assert.True(bundle != null, error);
            return bundle!;
        }
        var scene = Load(build.SceneFile);
        var templates = Load(build.PrefabFile);
        // The result is not needed, but the English bundle has to be loaded along with the scene
        // and the templates before the timer runs.
        Load(build.LocaFile("en"));
        Assert.True(scene.LoadScene(ClockworkVaultContent.SceneName, runtime));
        host.Step();

        runtime.Add(new SceneObject("global") { Components = { new TutorialLocaManager() } });
        // The texts go through the encoded file form and back, so encoding and decoding are tested
        // as well as the texts.
        Assert.True(TutorialLocaManager.LoadFromText(TutorialLocaManager.DecodeFile(GameContents.TextFile(build.Texts["en"]))));
        var info = runtime.SceneRoot.GetComponentInChildren<TutorialInfo>(includeInactive: true)!;
        var special = new SceneObject("Special") { Rect = RectLayout.Stretch };
        // The timer needs a parent below a canvas; Special is that parent and fills the whole
        // screen.
        runtime.Add(new SceneObject("_ui_system") { Rect = RectLayout.Stretch, Components = { new Canvas() }, Children = { special } });
        var tool = templates.Instantiate(KelvarTimerTemplate.Name, special)!;
        Assert.Equal("kelvar_timer(Clone)", tool.Name);
        var timer = tool.GetComponent<KelvarTimer>()!;
        host.Step();
        // Init hands the timer the game's info, and it must have found its TimerData before the
        // first button is pressed.
        timer.Init(info);
        Assert.NotNull(timer.TimerData);

        void Press(string path) => tool.Find(path)!.GetComponent<Button>()!.Press();
        // Run after each press, so that the next press or check meets the new page and not one
        // still fading.
        void Settle() => Assert.True(host.StepUntil(() => !timer.IsFading, 2));
        Press("Start/btnStart");
        Settle();
        float firstChange = ClockworkVaultContent.LoopDurations[0];
        // Waits until the counter is 1 past the first loop's length. With a length of 60 it would
        // wait for more than 61, with a limit of 65. A timeout is not checked here but shows in
        // the phase check below.
        host.StepUntil(() => timer.GetCounter() > firstChange + 1, firstChange + 5);
        Assert.Equal(2, timer.Phase);                               // the second atmosphere after the first phase
        Assert.True(timer.TimerData!.audioSources[timer.CurrentLoopSource]!.IsPlaying);
        Press("Play/btnEnd");
        Settle();
        Press("Cards/Card/Numbers/btnCards2");
        Settle();
        // Answers yes until the timer leaves the question state, so the number of questions is not
        // fixed here and each question's text is checked.
        while (timer.CurrentState == KelvarTimer.State.question)
        {
            Assert.DoesNotContain("UNKNOWN_LOCA_", timer.txtQuestion!.Value);
            Press("Question/btnYes");
            Settle();
        }
        Assert.Equal(KelvarTimer.State.stars, timer.CurrentState);
        Assert.True(timer.NumStars > 0);
        Assert.Contains(timer.NumStars.ToString(System.Globalization.CultureInfo.InvariantCulture), timer.txtStars!.Value);
        Assert.DoesNotContain("UNKNOWN_LOCA_", timer.txtStarsShare!.Value);
        // The pattern wants a row count that starts with 1 to 9, so a star table that was found
        // but is empty fails.
        Assert.True(Log.Contains(new System.Text.RegularExpressions.Regex("^KelvarTimerData.Init: found [1-9][0-9]* rows$")));
        Assert.DoesNotContain(Log.Snapshot(), e => e.Message.StartsWith("Get KelvarTimerData", StringComparison.Ordinal) || e.Message.Contains("row error", StringComparison.Ordinal));
        Bundle.UnloadAll();
    }
}
