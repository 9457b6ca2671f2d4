/*
 * Checks the sample games' content at two levels. Built prepares a game in memory and
 * ContentValidator lists its problems, first for intact games and then for builds damaged in one
 * place; a further test lets the whole tree build fail on a missing text. The last test serves the
 * built tree and runs the download driver as a separate process for each sample game, then reads
 * its printed record. Games without real content take part there too, and must fail in the
 * expected way.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brennik.ContentKit.Build;
using Brennik.ContentKit.Games;
using Brennik.EndToEnd.Tests.Downloads;

namespace Brennik.EndToEnd.Tests.Catalogue;

/// <summary>The sample games built as real content: the kit's checks, and each game loaded through the app's loader from the real server.</summary>
public class GameContentTests
{
    static string Samples => BuildCommand.FindSamples(AppContext.BaseDirectory)!;

    /// <summary>
    /// Only the two games with a content builder fit here: an id other than Mill Valley's goes to
    /// the clockwork vault builder. Each call loads and builds the game again, so a test may damage
    /// its result without touching another test's.
    /// </summary>
    static GameBuild Built(string id) =>
        GameContents.Prepare(id == MillValleyContent.Id
            ? MillValleyContent.Build(new GameSource(SampleGame.Load(Path.Combine(Samples, "games", id))))
            : ClockworkVaultContent.Build(new GameSource(SampleGame.Load(Path.Combine(Samples, "games", id)))));

    [Theory]
    [InlineData(MillValleyContent.Id)]
    [InlineData(ClockworkVaultContent.Id)]
    public void The_sample_games_pass_their_checks(string id) => Assert.Empty(ContentValidator.Check(Built(id)));

    /// <summary>
    /// Each row holds a game id, the name of one kind of damage and the start of the message
    /// expected for it. The second value must match a case label in the test below word for word.
    /// </summary>
    public static TheoryData<string, string, string> Breaks => new()
    {
        { MillValleyContent.Id, "step title in one language", "brennik_mill_valley: loca_en.xml: key STEP_WATER is missing (variation 2-3 players step 2 title)" },
        { MillValleyContent.Id, "subtitle of a sound id", "brennik_mill_valley: loca_de.xml: key TUT_step_market is missing (variation 2-3 players step 4 subtitle)" },
        { MillValleyContent.Id, "video title by prefix", "brennik_mill_valley: loca_de.xml: key TITLE_VIDEO_02 is missing (features.xml <videos>)" },
        { MillValleyContent.Id, "text of a content widget", "brennik_mill_valley: loca_en.xml: key FEATURE_TEST_TOOL is missing (feature 1)" },
        { MillValleyContent.Id, "narration clip", "brennik_mill_valley: brennik_mill_valley_loca_de: sound step_end is missing (variation 2-3 players step 6)" },
        { MillValleyContent.Id, "step template", "brennik_mill_valley: brennik_mill_valley_prefabs: template Step_Nowhere is missing (variation 4 players step 0)" },
        { MillValleyContent.Id, "video file", "brennik_mill_valley: loca_de.xml: MOVIE_INTRO names the video 009_de.mp4, which the game does not ship" },
        { MillValleyContent.Id, "video a feature line wants", "brennik_mill_valley: features.xml: <videos>2 wants the video 002_en.mp4, which the game does not ship" },
        { MillValleyContent.Id, "damaged bundle", "brennik_mill_valley: brennik_mill_valley_scene: does not open again" },
        { ClockworkVaultContent.Id, "question text", "brennik_clockwork_vault: loca_de.xml: key TIMER_QUESTION_2 is missing (timer question)" },
        { ClockworkVaultContent.Id, "star table row", "brennik_clockwork_vault: loca_en.xml: key TIMER_DATA_1 is not a time and twelve star counts: 600|1|2" },
        { ClockworkVaultContent.Id, "timer template", "brennik_clockwork_vault: brennik_clockwork_vault_prefabs: template kelvar_timer is missing (feature 1)" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void Each_kind_of_broken_reference_is_refused_by_name(string id, string broken, string message)
    {
        var build = Built(id);
        // Damages exactly one thing in the finished build. A label without a case would leave the
        // build whole, and the test would then fail for want of the message.
        switch (broken)
        {
            // Removed from English only, so the message must name loca_en.xml although the German
            // text is still there.
            case "step title in one language": build.Texts["en"].Remove("STEP_WATER"); break;
            case "subtitle of a sound id": build.Texts["de"].Remove("TUT_step_market"); break;
            case "video title by prefix": build.Texts["de"].Remove("TITLE_VIDEO_02"); break;
            case "text of a content widget": build.Texts["en"].Remove("FEATURE_TEST_TOOL"); break;
            case "narration clip": build.Sounds["de"].Remove("step_end"); break;
            // Index 1 is the variation called "4 players" and index 0 its first step, which is how
            // the message reports them: "variation 4 players step 0".
            case "step template": build.Info.variations[1].steps[0].prefabName = "Step_Nowhere"; break;
            // The text key stays and only its value changes, so the problem is the video it names,
            // not a missing key.
            case "video file": build.Texts["de"]["MOVIE_INTRO"] = "009_de.mp4"; break;
            case "video a feature line wants": build.Videos["en"].Remove("002_en.mp4"); break;
            // Keeps the first 200 bytes, so the bundle is present but cut short and cannot be
            // opened again.
            case "damaged bundle": build.Bytes[build.SceneFile] = build.Bytes[build.SceneFile][..200]; break;
            case "question text": build.Texts["de"].Remove("TIMER_QUESTION_2"); break;
            // Three fields where a time and twelve star counts are wanted; the message repeats the
            // faulty value.
            case "star table row": build.Texts["en"]["TIMER_DATA_1"] = "600|1|2"; break;
            case "timer template": build.Templates.Remove("kelvar_timer"); break;
        }
        var problems = ContentValidator.Check(build);
        // Compares only the start of a message and lets further problems stand beside it, since
        // one damage may break more than one reference.
        Assert.Contains(problems, p => p.StartsWith(message, StringComparison.Ordinal));
    }

    [Fact]
    public void Template_names_resolve_in_any_case()
    {
        var build = Built(MillValleyContent.Id);
        // The name differs from the template's only in case, so an empty problem list shows that
        // the lookup ignores case.
        build.Info.variations[0].steps[0].prefabName = "STEP_BOARD";
        Assert.Empty(ContentValidator.Check(build));
    }

    [Fact]
    public void A_build_with_a_missing_text_fails_naming_game_file_and_key()
    {
        string root = Path.Combine(Path.GetTempPath(), "brennik-kit-bad-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Works on a copy, so the repository's samples stay as they are when the text is taken
            // out.
            CatalogueRig.CopyFolder(Samples, Path.Combine(root, "samples"));
            string texts = Path.Combine(root, "samples", "games", ClockworkVaultContent.Id, "texts.json");
            var json = JsonNode.Parse(File.ReadAllText(texts))!;
            // Only the English entry goes; the file stays valid JSON, so the build gets as far as
            // the content check.
            json["en"]!.AsObject().Remove("RESULT_PLURAL");
            File.WriteAllText(texts, json.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));

            var error = Assert.Throws<InvalidDataException>(() => new TreeBuilder(Path.Combine(root, "samples"), Path.Combine(root, "tree")).Build());

            // The full message is compared, so a second problem added to it would fail the test.
            Assert.Equal("brennik_clockwork_vault: loca_en.xml: key RESULT_PLURAL is missing (the timer)", error.Message);
        }
        finally
        {
            // Catches only IOException, which also covers a folder that was never created, so that
            // a failed clean-up does not hide the test's own result.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>Every sample game goes through the driver: downloaded, loaded by the app's loader, its record printed; placeholder games fail cleanly.</summary>
    [Fact]
    public async Task The_download_driver_loads_every_sample_game_and_prints_its_record()
    {
        await using var rig = await CatalogueRig.StartAsync();
        var games = Directory.GetDirectories(Path.Combine(rig.Samples, "games")).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        // Even positions in the sorted list run in German and odd ones in English, so adding a
        // game can change the language of those after it. ToList starts the drivers at once
        // instead of one after the other.
        var runs = games.Select((id, i) => RunDriver(rig, id!, i % 2 == 0 ? "de" : "en")).ToList();
        // WhenAll keeps the order of the runs, so results[i] belongs to games[i].
        var results = await Task.WhenAll(runs);

        for (int i = 0; i < games.Count; i++)
        {
            var (exit, lines, errors) = results[i];
            // Has decides which outcome is right: a game with real content must load, and the
            // others must end with exit code 1.
            if (GameContents.Has(games[i]!))
            {
                Assert.True(exit == 0, games[i] + " exited with " + exit + ":\n" + errors);
                Assert.Equal("loaded " + games[i], lines.LastOrDefault());
                Assert.Contains(lines, l => l.StartsWith("feature 0 btnTutorial loca=FEATURE_TUTORIAL ", StringComparison.Ordinal));
                Assert.DoesNotContain(lines, l => l.Contains("UNKNOWN_LOCA_", StringComparison.Ordinal) || l.Contains("NOT INITIALIZED", StringComparison.Ordinal));
            }
            else
            {
                // Placeholder bundles hold no scene: a downloaded one must fail to load, and say so.
                Assert.True(exit == 1, games[i] + " exited with " + exit + ":\n" + errors);
                // "load failed" is only required if a "ready " line shows that the download got
                // through; without one, the exit code alone is checked.
                if (lines.Any(l => l.StartsWith("ready ", StringComparison.Ordinal))) Assert.Equal("load failed", lines.LastOrDefault());
            }
        }
        // Found by id and not by a fixed position, since the list follows whatever folders the
        // samples hold.
        var mill = results[games.IndexOf(MillValleyContent.Id)].Lines;
        Assert.Contains("info 4 2 2 2", mill);
        Assert.Contains("variation 1 \"4 players\" players 4 steps 8", mill);
        // Checks the start of the line and one run of fields within it, so the fields between them
        // may change without breaking the test.
        Assert.Contains(mill, l => l.StartsWith("step 0.3 animation title=STEP_GRIND ", StringComparison.Ordinal) && l.Contains(" hide=true prefab=Step_Flow start=8 ", StringComparison.Ordinal));
        Assert.Contains(mill, l => l.StartsWith("step 0.5 video ", StringComparison.Ordinal) && l.Contains(" movie=MOVIE_INTRO ", StringComparison.Ordinal));
        var vault = results[games.IndexOf(ClockworkVaultContent.Id)].Lines;
        Assert.Contains(vault, l => l.StartsWith("feature 1 btnTimer loca=FEATURE_TIMER ", StringComparison.Ordinal) && l.Contains("prefab=kelvar_timer", StringComparison.Ordinal));
        Assert.Contains("special 0 TimerData", vault);
    }

    /// <summary>
    /// Runs the driver for one game and returns its exit code, its output lines and its error text.
    /// Each game gets its own data folder, so drivers running side by side do not share files.
    /// </summary>
    static async Task<(int Exit, List<string> Lines, string Errors)> RunDriver(CatalogueRig rig, string id, string locale)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(DownloadRig.DriverDll);
        foreach (var a in new[] { "tutorial", "--server", rig.Server.Address, "--data", Path.Combine(rig.Root, "driver-" + id), "--package", id, "--locale", locale, "--timeout", "120" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Reading of the error stream starts before the output is awaited; otherwise a driver that
        // filled the error pipe would block, and its output would never end.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = await p.StandardOutput.ReadToEndAsync();
        await p.WaitForExitAsync();
        // Progress lines are dropped and blank ones removed, so that the last line left is the
        // driver's result, which the caller checks.
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => !l.StartsWith("progress ", StringComparison.Ordinal)).ToList();
        return (p.ExitCode, lines, await stderr);
    }
}
