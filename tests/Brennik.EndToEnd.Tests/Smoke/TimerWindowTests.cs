/*
 * Plays one short game of the timer sample in a child process, driven by a script that clicks
 * through start, pause, end, questions, rating and sharing. Texts and visibility are checked by
 * the script while the window runs; the test then checks from outside the exit code, the pictures
 * folder and the pixels of two screenshots.
 */
using Brennik.EndToEnd.Tests.Support;
using Raylib_cs;

namespace Brennik.EndToEnd.Tests.Smoke;

public class TimerWindowTests
{
    /// <summary>
    /// The opening quote is deliberately left unclosed: each script line adds the rest of the path
    /// and the closing quote, so click {Tool}/Start/btnStart" ends in one quoted path.
    /// </summary>
    const string Tool = "\"/_ui_system/TimerDemo/Special/kelvar_timer(Clone)";

    [WindowFact]
    public void A_short_game_of_the_sample_escape_room_is_timed_rated_and_shared_in_the_window()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("timer.script"), $"""
            wait 2
            click {Tool}/Start/btnStart"
            wait 3
            screenshot shots/running.png
            click {Tool}/Play/btnPause"
            expect-text {Tool}/Play/btnPause/Text" "Continue"
            wait 1
            click {Tool}/Play/btnPause"
            expect-text {Tool}/Play/btnPause/Text" "Pause"
            wait 1
            click {Tool}/Play/btnEnd"
            wait 0.8
            click {Tool}/Cards/Card/Numbers/btnCards3"
            wait 0.8
            expect-text {Tool}/Question/Card/Text" "Did you open the safe without a solution hint?"
            click {Tool}/Question/btnYes"
            wait 0.8
            click {Tool}/Question/btnNo"
            wait 0.8
            expect-text {Tool}/Stars/ResultCard/Sentence" "You earned 5 stars!"
            screenshot shots/stars.png
            click {Tool}/Stars/Buttons/btnShare"
            wait 1.5
            expect-log "ScreenCapture: saved"
            clickid close
            wait 0.3
            expect-visible {Tool}/Stars/Buttons/btnShare"
            """);

        // The texts expected above are English, hence locale=en, and the pixel rectangles below
        // hold only for a 540x960 window.
        var result = DesktopProgram.Run(dir.Path, TimeSpan.FromSeconds(120),
            "--timer-demo", "--set-string", "locale=en", "--set-int", "legal_v2_en=1", "--set-int", "introtutorial_en=1",
            "--data", dir.File("data"), "--pictures", dir.Folder("pictures"), "--size", "540x960", "--script", "timer.script");
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + result.Stdout + result.Stderr);
        // The one share click must leave exactly one picture; the script's own screenshots go to
        // shots and are not counted.
        Assert.Single(Directory.GetFiles(dir.File("pictures"), "*.png"));

        using var running = Screenshot.Load(dir.File("shots/running.png"));
        using var stars = Screenshot.Load(dir.File("shots/stars.png"));
        // The running time: white digits on the dark plate in the middle of the screen.
        Assert.True(running.Count(new Rectangle(100, 380, 340, 130), c => c.R > 230 && c.G > 230 && c.B > 230) > 2000, "no time shown");
        // The result: mustard stars on the light card.
        Assert.True(stars.Count(new Rectangle(40, 260, 460, 90), c => c.R > 220 && c.G > 160 && c.G < 200 && c.B < 110) > 1500, "no stars shown");
    }
}
