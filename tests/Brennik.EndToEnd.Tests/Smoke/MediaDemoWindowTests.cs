using Brennik.EndToEnd.Tests.Support;
using Raylib_cs;

namespace Brennik.EndToEnd.Tests.Smoke;

public class MediaDemoWindowTests
{
    [WindowFact]
    public void The_media_demo_draws_a_lit_board_with_moving_pieces_behind_the_text_and_plays_the_sample_video()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("media.script"), """
            wait 1
            screenshot shots/scene-1.png
            wait 0.7
            screenshot shots/scene-2.png
            key V
            frames 3
            screenshot shots/video.png
            expect-log "VideoPlayer: play .*sample-video.avi"
            expect-log "MediaDemo: chime at"
            """);

        var result = DesktopProgram.Run(dir.Path, TimeSpan.FromSeconds(90),
            "--media-demo", "--data", dir.File("data"), "--size", "540x960", "--script", "media.script");
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + result.Stdout + result.Stderr);
        // Without a sound card: exactly one line about it, and none of the sound library's own chatter.
        Assert.Equal(1, CountLines(result.Stdout + result.Stderr, "no sound device"));
        Assert.DoesNotContain("ALSA", result.Stderr);

        using var one = Load(dir.File("shots/scene-1.png"));
        using var two = Load(dir.File("shots/scene-2.png"));
        using var video = Load(dir.File("shots/video.png"));
        // The felt of the board is green and shaded, the window's corners show the camera's background.
        var felt = one[200, 570];
        Assert.True(felt.G > felt.R + 30 && felt.G > felt.B + 20, "felt " + felt);
        Assert.Equal(new Color(28, 32, 40, 255), one[5, 700]);
        // The title text is drawn over the scene.
        Assert.True(one.Count(new Rectangle(16, 16, 240, 32), c => c.R > 200 && c.G > 200 && c.B > 200) > 50);
        // The small video in the lower right corner shows the colourful test pattern.
        Assert.True(one.Distinct(new Rectangle(300, 790, 220, 150)) > 6, "no video in the corner");
        // The pieces moved between the two shots.
        Assert.True(one.Differing(two, new Rectangle(0, 250, 540, 400)) > 500, "nothing moved on the board");
        // Full screen: black bars above and below, the picture in the middle.
        Assert.Equal(Color.Black, video[270, 40]);
        Assert.Equal(Color.Black, video[270, 920]);
        Assert.True(video.Distinct(new Rectangle(0, 300, 540, 360)) > 6, "no full-screen picture");
    }

    static Screenshot Load(string png)
    {
        var image = Screenshot.Load(png);
        Assert.Equal((540, 960), (image.Width, image.Height));
        return image;
    }

    static int CountLines(string text, string part) => text.Split('\n').Count(l => l.Contains(part));
}
