using Brennik.EndToEnd.Tests.Support;
using Raylib_cs;

namespace Brennik.EndToEnd.Tests.Smoke;

public class DetailWindowTests
{
    /// <summary>
    /// The real program in the window with its own content server: the family game opened from the list,
    /// downloaded on its detail screen with the bar showing, its tutorial played and left, the test tool
    /// opened and left, and the game deleted; a picture of the screen in each state.
    /// </summary>
    [WindowFact]
    public void The_family_game_is_downloaded_played_its_tool_opened_and_deleted_from_its_detail_screen()
    {
        using var dir = new TempFolder();
        // The picture of the download is taken in the frame of the click: the sample game's few small
        // files arrive within a frame or two, so even two frames later it may be in place already.
        File.WriteAllText(dir.File("detail.script"), """
            wait 10
            drag "/_ui_system/tutorialSelection/SafeArea/Scroll View" 0 -500
            wait 1.5
            click-tile brennik_mill_valley
            wait 2
            screenshot shots/not-downloaded.png
            expect-visible /_ui_system/tutorial/featureSelection/SafeArea/Controls/btnDownload
            clickid download
            screenshot shots/downloading.png
            expect-log "Download finished!"
            wait 3
            screenshot shots/ready.png
            clickid tutorial
            wait 1.5
            clickid 2players
            wait 3
            back
            wait 1.5
            back
            wait 2
            clickid special
            wait 2
            expect-visible "/_ui_system/tutorial/Special/mill_test_tool(Clone)"
            expect-log "ToolProbe.Init 1 at frame \d+"
            screenshot shots/tool.png
            clickid leave
            wait 2
            expect-log "Time spent in feature brennik_mill_valley FEATURE_TEST_TOOL: .*"
            clickid delete
            wait 0.5
            clickid delete_yes
            wait 2
            expect-log "Analytics Event triggered: brennik_mill_valley FEATURE_TEST_TOOL"
            expect-log "DeletePackage!"
            """);

        var result = DesktopProgram.Run(dir.Path, TimeSpan.FromSeconds(180),
            "--set-string", "locale=en", "--set-int", "legal_v2_en=1", "--set-int", "introtutorial_en=1",
            "--data", dir.File("data"), "--size", "540x960", "--script", "detail.script");
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + result.Stdout + result.Stderr);

        using var notDownloaded = Screenshot.Load(dir.File("shots/not-downloaded.png"));
        using var downloading = Screenshot.Load(dir.File("shots/downloading.png"));
        using var ready = Screenshot.Load(dir.File("shots/ready.png"));
        using var tool = Screenshot.Load(dir.File("shots/tool.png"));
        var controls = new Rectangle(30, 480, 480, 70);
        static bool IsEmber(Color c) => c.R > 200 && c.G is > 100 and < 140 && c.B < 90;
        // The download button: ember orange across the controls row.
        Assert.True(notDownloaded.Count(controls, IsEmber) > 20000, "no download button");
        // The game's picture in its frame: the sample game's green icon.
        Assert.True(notDownloaded.Count(new Rectangle(55, 165, 170, 170), c => c.G > c.R + 30 && c.G > c.B + 20) > 15000, "no game picture");
        // While downloading the row is a teal bar with the cancel button at its right.
        Assert.True(downloading.Count(new Rectangle(440, 480, 70, 70), IsEmber) > 1500, "no cancel button");
        Assert.True(downloading.Count(new Rectangle(30, 480, 300, 70), IsEmber) < 200, "the download button is still shown");
        // Ready: no orange in the row (delete is a quiet button), and the tool's tile is among the features.
        Assert.True(ready.Count(controls, IsEmber) < 200, "a download or update button is still shown");
        // The tool covers the screen: its teal header band and its paper page.
        Assert.True(tool.Count(new Rectangle(0, 0, 540, 110), c => c.R < 60 && c.G is > 80 and < 110 && c.B is > 90 and < 120) > 30000, "no tool header");
    }

    /// <summary>
    /// A downloaded game one of whose files no longer matches the catalogue (changed on disk between two
    /// runs) offers the update on its detail screen; the update fetches the file and the screen is ready again.
    /// </summary>
    [WindowFact]
    public void A_game_whose_file_changed_offers_the_update_and_the_update_makes_it_ready()
    {
        using var dir = new TempFolder();
        string[] Args(string script) =>
        [
            "--set-string", "locale=en", "--set-int", "legal_v2_en=1", "--set-int", "introtutorial_en=1",
            "--data", dir.File("data"), "--size", "540x960", "--script", script,
        ];
        File.WriteAllText(dir.File("download.script"), """
            wait 10
            open-screen tutorial brennik_mill_valley
            wait 1
            clickid download
            expect-log "Download finished!"
            wait 2
            """);
        var first = DesktopProgram.Run(dir.Path, TimeSpan.FromSeconds(120), Args("download.script"));
        Assert.True(first.ExitCode == 0, "exit " + first.ExitCode + "\n" + first.Stdout + first.Stderr);
        File.AppendAllText(dir.File("data/brennik_mill_valley/002_en.mp4"), "changed");

        File.WriteAllText(dir.File("update.script"), """
            wait 10
            open-screen tutorial brennik_mill_valley
            wait 3
            expect-log "oldFile: 002_en.mp4"
            screenshot shots/update.png
            clickid update
            expect-log "Download finished!"
            wait 3
            screenshot shots/updated.png
            """);
        var second = DesktopProgram.Run(dir.Path, TimeSpan.FromSeconds(120), Args("update.script"));
        Assert.True(second.ExitCode == 0, "exit " + second.ExitCode + "\n" + second.Stdout + second.Stderr);

        using var update = Screenshot.Load(dir.File("shots/update.png"));
        using var updated = Screenshot.Load(dir.File("shots/updated.png"));
        static bool IsEmber(Color c) => c.R > 200 && c.G is > 100 and < 140 && c.B < 90;
        // The update button takes the left half of the controls row, the delete button the right.
        Assert.True(update.Count(new Rectangle(30, 480, 230, 70), IsEmber) > 10000, "no update button");
        Assert.True(update.Count(new Rectangle(280, 480, 230, 70), IsEmber) < 200, "the right half is not the quiet delete button");
        Assert.True(updated.Count(new Rectangle(30, 480, 480, 70), IsEmber) < 200, "the update is still offered");
    }

    /// <summary>The escape-room game's timer, a real tool from the game's content, started from its menu and left by the back key.</summary>
    [WindowFact]
    public void The_escape_room_games_timer_runs_from_its_menu_and_the_back_key_returns_to_it()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("timer.script"), """
            wait 10
            open-screen tutorial brennik_clockwork_vault
            wait 1
            clickid download
            expect-log "Download finished!"
            wait 3
            clickid special
            wait 2.5
            expect-visible "/_ui_system/tutorial/Special/kelvar_timer(Clone)"
            expect-log "Analytics Event triggered: brennik_clockwork_vault .*"
            screenshot shots/timer.png
            back
            wait 2
            expect-visible /_ui_system/tutorial/featureSelection/SafeArea/Controls/btnDelete
            expect-log "Time spent in feature brennik_clockwork_vault .*"
            """);
        var result = DesktopProgram.Run(dir.Path, TimeSpan.FromSeconds(120),
            "--set-string", "locale=en", "--set-int", "legal_v2_en=1", "--set-int", "introtutorial_en=1",
            "--data", dir.File("data"), "--size", "540x960", "--script", "timer.script");
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + result.Stdout + result.Stderr);
        using var timer = Screenshot.Load(dir.File("shots/timer.png"));
        // The timer's start button, ember orange low on its dark screen.
        Assert.True(timer.Count(new Rectangle(140, 720, 260, 80), c => c.R > 200 && c.G is > 100 and < 140 && c.B < 90) > 8000, "no timer start button");
    }
}
