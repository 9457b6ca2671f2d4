using Brennik.Desktop;
using Brennik.EndToEnd.Tests.Support;
using Raylib_cs;

namespace Brennik.EndToEnd.Tests.Smoke;

public class WindowSmokeTests
{
    [WindowFact]
    public void The_real_window_runs_a_script_and_its_screenshot_shows_the_demo_marker()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("smoke.script"), """
            expect-visible /demo/marker
            frames 2
            screenshot shots/window.png
            expect-log "screenshot saved"
            """);

        var result = DesktopProgram.Run(dir.Path, TimeSpan.FromSeconds(60),
            "--engine-demo", "--data", dir.File("data"), "--size", "540x960", "--script", "smoke.script");

        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + result.Stdout + result.Stderr);
        string png = dir.File("shots/window.png");
        Assert.True(File.Exists(png), "no screenshot\n" + result.Stdout + result.Stderr);
        var image = Raylib.LoadImage(png); // decoding needs no window
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            var marker = DemoScene.MarkerRect;
            var centre = Raylib.GetImageColor(image, (int)(marker.X + marker.Width / 2), (int)(marker.Y + marker.Height / 2));
            Assert.Equal(DemoScene.MarkerColor, centre);
            var outside = Raylib.GetImageColor(image, (int)marker.X - 10, (int)(marker.Y + marker.Height / 2));
            Assert.Equal(DemoScene.Background, outside);
        }
        finally { Raylib.UnloadImage(image); }
        string log = File.ReadAllText(dir.File("data/log.txt"));
        Assert.Matches(@"WindowHost: first frame after \d+ ms", log);
    }
}
