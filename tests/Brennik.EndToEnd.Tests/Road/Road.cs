using Brennik.App.Browser;
using Brennik.App.Content;
using Brennik.DownloadDriver;
using Brennik.EndToEnd.Tests.Browser;
using Brennik.Engine.Hosting.Scripting;
using Brennik.Engine.Logging;

namespace Brennik.EndToEnd.Tests.Road;

/// <summary>
/// The typical road as the repository's script (docs/demo/road.script) has it, run in-process on a
/// headless app, and the checks that every road ends with.
/// </summary>
public static class Road
{
    public const string Game = "brennik_clockwork_vault";

    /// <summary>The repository's folder (the one holding Brennik.slnx).</summary>
    public static string RepositoryFolder
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Brennik.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("no Brennik.slnx above " + AppContext.BaseDirectory);
        }
    }

    public static string ScriptPath => Path.Combine(RepositoryFolder, "docs", "demo", "road.script");

    /// <summary>The road's script in <paramref name="locale"/>: the script chooses German; another language swaps the button's id.</summary>
    public static string Script(string locale)
    {
        string text = File.ReadAllText(ScriptPath);
        Assert.Contains("\nclickid de\n", text.Replace("\r", ""));
        return text.Replace("\r", "").Replace("\nclickid de\n", "\nclickid " + locale + "\n");
    }

    /// <summary>Runs <paramref name="script"/> in the rig's app until its last line; fails with the script's failure and the log's end.</summary>
    public static void Run(BrowserRig rig, string script, double seconds = 120)
    {
        var runner = new ScriptRunner("road.script", script, rig.Host, BrowserScriptActions.Register(ScriptActionRegistry.CreateDefault()), TextWriter.Null);
        Assert.Null(runner.Failure);
        runner.Start();
        bool done = rig.Host.StepUntil(() => runner.IsDone, seconds);
        Assert.True(done && runner.Failure == null, (runner.Failure ?? "the road did not end within " + seconds + " s") + "\n" + LogTail());
    }

    public static string LogTail(int lines = 30) => string.Join("\n", Log.Snapshot().TakeLast(lines).Select(e => e.Level + " " + e.Message));

    /// <summary>Every file of the game's first part that the queue downloads is ready and at its place with the catalogue's MD5.</summary>
    public static void AssertGameDownloaded(string game = Game)
    {
        var package = PackageList.GetPackage(game);
        Assert.NotNull(package);
        var files = package!.parts[0].resources.Where(r => PackageResource.IsDownloadType(r.type)).ToList();
        Assert.NotEmpty(files);
        Assert.All(files, r =>
        {
            Assert.Equal(ResourceState.ready, r.state);
            Assert.True(File.Exists(r.savePath), r.savePath + " is missing");
            Assert.Equal(r.checksum1, PackageTree.Checksum(r.savePath));
        });
    }

    /// <summary>
    /// No error line and no caught exception in the log: the engine logs a failing component step as
    /// "… failed: " with the exception, the headless host as "HeadlessHost: " with it.
    /// </summary>
    /// <param name="expectedErrors">Beginnings of error lines a test's own injected fault gives (a file that fails its check).</param>
    /// <summary>
    /// The warnings a good road may give: the sample category file names a game of the test catalogue only
    /// (it gets no tile), and a machine without a sound device plays silently.
    /// </summary>
    static readonly string[] RoadWarnings = ["DynamicCategories: brennik_paper_kites is not in the catalogue", "Audio: no sound device found"];

    /// <summary>The road gave no warning but the known ones: a new warning on the good road is noise or a fault.</summary>
    public static void AssertNoNewWarnings()
    {
        var warnings = Log.Snapshot().Where(e => e.Level == LogLevel.Warning && !RoadWarnings.Any(w => e.Message.StartsWith(w, StringComparison.Ordinal)))
            .Select(e => e.Message).Distinct().ToList();
        Assert.True(warnings.Count == 0, "the road warned:\n" + string.Join("\n", warnings.Take(10)));
    }

    public static void AssertCleanLog(params string[] expectedErrors)
    {
        var bad = Log.Snapshot()
            .Where(e => (e.Level == LogLevel.Error && !expectedErrors.Any(x => e.Message.StartsWith(x, StringComparison.Ordinal)))
                || e.Message.Contains("Exception", StringComparison.Ordinal))
            .Select(e => e.Message).ToList();
        Assert.True(bad.Count == 0, "the road logged:\n" + string.Join("\n", bad.Take(10)));
    }
}
