using Brennik.EndToEnd.Tests.Support;
using Raylib_cs;

namespace Brennik.EndToEnd.Tests.Smoke;

/// <summary>The 3D scene in a landscape window: drawn inside the app's screen, with the screen's shape.</summary>
public class WindowColumnTests
{
    [WindowFact]
    public void The_3D_board_in_a_landscape_window_looks_as_in_a_window_of_the_column_s_own_size()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("board.script"), """
            wait 1
            screenshot shots/screen.png
            screenshot shots/window.png window
            """);
        Run(dir, "480x640", "narrow");
        Run(dir, "1000x640", "wide");

        using var narrow = Screenshot.Load(dir.File("narrow/shots/screen.png"));
        using var wide = Screenshot.Load(dir.File("wide/shots/screen.png"));
        using var window = Screenshot.Load(dir.File("wide/shots/window.png"));
        Assert.Equal((480, 640, 480, 640, 1000, 640), (narrow.Width, narrow.Height, wide.Width, wide.Height, window.Width, window.Height));
        // The board's felt across a row below the pieces: as wide in the column as in its own window
        // (a projection with the window's shape would squeeze it to half).
        int row = 360;
        int Felt(Screenshot s) => s.Count(new Rectangle(0, row, 480, 1), c => c.G > c.R + 30 && c.G > c.B + 20);
        Assert.InRange(Felt(wide), Felt(narrow) - 4, Felt(narrow) + 4);
        Assert.True(Felt(narrow) > 200, "no felt on row " + row);
        // The camera's background fills the column only; the demo sets no backdrop, so beside it is black.
        Assert.Equal(new Color(28, 32, 40, 255), window[265, 600]);
        Assert.Equal(Color.Black, window[250, 600]);
        Assert.Equal(Color.Black, window[745, 600]);
    }

    [WindowFact]
    public void A_first_start_in_a_landscape_window_is_clicked_through_with_the_theme_beside_the_screen()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("first.script"), """
            wait 1
            clickid en
            screenshot shots/language.png window
            clickid play
            clickid Accept
            clickid next
            clickid back
            clickid exit
            expect-log "app_started"
            """);
        var result = DesktopProgram.Run(dir.Path, TimeSpan.FromSeconds(90),
            "--data", dir.File("data"), "--size", "1000x640", "--script", "first.script");
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + result.Stdout + result.Stderr);
        using var shot = Screenshot.Load(dir.File("shots/language.png"));
        var paperShade = Brennik.App.Loca.BrennikTheme.PaperShade;
        Assert.Equal(paperShade, shot[40, 320]);      // beside the column: the theme's paper
        Assert.Equal(paperShade, shot[960, 320]);
        Assert.NotEqual(paperShade, shot[500, 20]);   // the column's header
    }

    static void Run(TempFolder dir, string size, string name)
    {
        Directory.CreateDirectory(dir.File(name));
        File.Copy(dir.File("board.script"), dir.File(name + "/board.script"));
        var result = DesktopProgram.Run(dir.File(name), TimeSpan.FromSeconds(90),
            "--media-demo", "--data", dir.File(name + "/data"), "--size", size, "--script", "board.script");
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + result.Stdout + result.Stderr);
    }
}
