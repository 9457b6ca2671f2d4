using System.Diagnostics;
using Brennik.EndToEnd.Tests.Catalogue;
using Brennik.EndToEnd.Tests.Downloads;
using Brennik.EndToEnd.Tests.Support;
using Raylib_cs;

namespace Brennik.EndToEnd.Tests.Smoke;

public class GameSceneWindowTests
{
    /// <summary>
    /// The family game downloaded from the real server, loaded through the app's loader and shown in the
    /// window through its tutorial camera with its first step playing: board, river and mills on screen.
    /// </summary>
    [WindowFact]
    public async Task The_family_game_scene_shows_its_board_river_and_mills()
    {
        await using var rig = await CatalogueRig.StartAsync();
        string shot = Path.Combine(rig.Root, "mill.png");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(DownloadRig.DriverDll);
        foreach (var a in new[] { "tutorial", "--server", rig.Server.Address, "--data", Path.Combine(rig.Root, "data"), "--package", "brennik_mill_valley", "--shot", shot, "--timeout", "120" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = await p.StandardOutput.ReadToEndAsync();
        await p.WaitForExitAsync();
        Assert.True(p.ExitCode == 0, "exit " + p.ExitCode + "\n" + stdout + await stderr);

        using var image = Screenshot.Load(shot);
        var middle = new Rectangle(0, image.Height / 4, image.Width, image.Height / 2);
        int area = (int)(middle.Width * middle.Height);
        // The board's meadow, the river and the red mill that has dropped onto its bank after four seconds.
        Assert.True(image.Count(middle, c => c.G > 170 && c.R is > 120 and < 180 && c.B < 150) > area / 5, "no meadow");
        Assert.True(image.Count(middle, c => c.B > 190 && c.R < 90 && c.G is > 100 and < 150) > area / 30, "no river");
        Assert.True(image.Count(middle, c => c.R > 160 && c.G < 80 && c.B < 80) > 300, "no red mill");
    }
}
