using Brennik.EndToEnd.Tests.Support;
using Raylib_cs;

namespace Brennik.EndToEnd.Tests.Smoke;

public class TutorialWindowTests
{
    const string Tile = "\"/_ui_system/tutorialSelection/SafeArea/Scroll View/Content/*For the whole family/Buttons/brennik_mill_valley/Card/btnDownload\"";

    /// <summary>
    /// The real program in the window with its own content server: the family game downloaded from the
    /// list, its rules tutorial through all four step kinds (an animated scene with subtitle, a text page
    /// chosen in the chapter list, a sound page, the video), and the controls after the video.
    /// </summary>
    [WindowFact]
    public void The_family_games_tutorial_plays_an_animated_step_a_page_a_sound_and_its_video_in_the_window()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("tutorial.script"), $"""
            wait 10
            drag "/_ui_system/tutorialSelection/SafeArea/Scroll View" 0 -500
            wait 1.5
            click {Tile}
            wait 8
            clickid tutorial
            wait 1.5
            clickid 2players
            wait 2.5
            screenshot shots/animation.png
            expect-visible /_ui_system/tutorial/Stage/Subtitle
            click /_ui_system/tutorial/Stage/playing/TapArea
            wait 1.2
            clickid pause
            clickid show
            wait 0.5
            click "/_ui_system/tutorial/ChapterView/Panel/Card/Scroll View/Chapters/1"
            wait 1.5
            screenshot shots/text.png
            clickid next
            wait 12
            clickid next
            wait 12
            clickid next
            wait 1.5
            screenshot shots/sound.png
            wait 8
            clickid next
            wait 1.5
            expect-log "Tutorial: TryVideo - play"
            screenshot shots/video.png
            wait 12
            expect-visible /_ui_system/tutorial/Stage/VideoControls/btnRestart
            """);

        var result = DesktopProgram.Run(dir.Path, TimeSpan.FromSeconds(180),
            "--set-string", "locale=en", "--set-int", "legal_v2_en=1", "--set-int", "introtutorial_en=1",
            "--data", dir.File("data"), "--size", "540x960", "--script", "tutorial.script");
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + result.Stdout + result.Stderr);

        using var animation = Screenshot.Load(dir.File("shots/animation.png"));
        using var text = Screenshot.Load(dir.File("shots/text.png"));
        using var sound = Screenshot.Load(dir.File("shots/sound.png"));
        using var video = Screenshot.Load(dir.File("shots/video.png"));
        var middle = new Rectangle(0, 240, 540, 360);
        // The board's meadow drawn through the tutorial camera, under the header band and over the subtitle.
        Assert.True(animation.Count(middle, c => c.G > 170 && c.R is > 120 and < 180 && c.B < 150) > 20000, "no board");
        Assert.True(animation.Count(new Rectangle(0, 0, 540, 110), c => c.R < 60 && c.G is > 70 and < 110 && c.B is > 80 and < 120) > 20000, "no header band");
        // The page: dark words on the light card.
        Assert.True(text.Count(new Rectangle(40, 160, 460, 300), c => c.R < 90 && c.G < 80 && c.B < 80) > 1500, "no page text");
        // The sound page's speaker tile, teal in the middle of the card.
        Assert.True(sound.Count(new Rectangle(190, 360, 160, 150), c => c.R < 50 && c.G is > 80 and < 110 && c.B is > 85 and < 115) > 8000, "no speaker");
        // The video full screen: black above and below the picture.
        Assert.True(video.Count(new Rectangle(0, 0, 540, 200), c => c.R < 10 && c.G < 10 && c.B < 10) > 100000, "no full-screen video");
    }
}
