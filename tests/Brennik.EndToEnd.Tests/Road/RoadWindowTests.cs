using Brennik.EndToEnd.Tests.Support;
using Raylib_cs;

namespace Brennik.EndToEnd.Tests.Road;

/// <summary>
/// The road's script in the real window, from a first start to the timer's shared result, as a user would
/// start the program (no options but a fresh data folder: the program builds the sample games and serves
/// them itself). Its screenshots are kept in
/// artifacts/road/ of the repository for a look after the run.
/// </summary>
public class RoadWindowTests
{
    [WindowFact]
    public void The_road_runs_in_the_window_and_leaves_its_screenshots()
    {
        using var dir = new TempFolder();
        var result = DesktopProgram.Run(dir.Path, TimeSpan.FromSeconds(180),
            "--data", dir.File("data"), "--pictures", dir.Folder("pictures"), "--size", "540x960", "--script", Road.ScriptPath);
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + result.Stderr + "\n" + string.Join("\n", result.Stdout.Split('\n').TakeLast(40)));

        string kept = Path.Combine(Road.RepositoryFolder, "artifacts", "road");
        Directory.CreateDirectory(kept);
        var shots = Directory.GetFiles(Path.Combine(dir.Path, "road"), "*.png").Order(StringComparer.Ordinal).ToList();
        Assert.Equal(["01-language.png", "02-legal.png", "03-intro.png", "04-first-install.png", "05-games.png", "06-detail.png",
            "07-tutorial.png", "08-features.png", "09-timer.png", "10-stars.png"], shots.Select(Path.GetFileName));
        foreach (var shot in shots) File.Copy(shot, Path.Combine(kept, Path.GetFileName(shot)), overwrite: true);
        // The shared result: the timer's screenshot in the pictures folder.
        Assert.Single(Directory.GetFiles(dir.File("pictures"), "*.png"));

        // Each screen drew something of its own: no black frame of a fade, no screen twice.
        var whole = new Rectangle(0, 0, 540, 960);
        var loaded = shots.Select(Screenshot.Load).ToList();
        try
        {
            foreach (var (s, name) in loaded.Zip(shots))
                Assert.True(s.Count(whole, c => c.R + c.G + c.B < 60, step: 4) < 540 * 960 / 16 / 2, Path.GetFileName(name) + " is mostly black");
            for (int i = 1; i < loaded.Count; i++)
                Assert.True(loaded[i].Differing(loaded[i - 1], whole) > 540 * 960 / 40, Path.GetFileName(shots[i]) + " shows the screen before it");
        }
        finally
        {
            foreach (var s in loaded) s.Dispose();
        }
    }
}
