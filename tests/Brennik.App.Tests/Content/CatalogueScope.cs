using System.Runtime.CompilerServices;
using System.Text;
using Brennik.App.App;
using Brennik.App.Content;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;

namespace Brennik.App.Tests.Content;

/// <summary>A fresh data folder, runtime and empty catalogue for one test; reads the fixture files.</summary>
sealed class CatalogueScope : IDisposable
{
    readonly TempFolder folder = new("brennik-cat");
    public string DataFolder => folder.Path;
    public readonly Runtime Runtime;
    public readonly List<(bool Server, bool Success)> Reports = new();

    public CatalogueScope(string locale = "de")
    {
        Runtime = StartEmptyCatalogue(DataFolder, locale);
        PackageList.callbackOnUpdated = (server, success) => Reports.Add((server, success));
    }

    /// <summary>A quiet log, a runtime over <paramref name="dataFolder"/> and an empty catalogue read from it.</summary>
    public static Runtime StartEmptyCatalogue(string dataFolder, string locale = "de")
    {
        Directory.CreateDirectory(dataFolder);
        Log.ToConsole = false;
        Log.ClearCapture();
        var runtime = new Runtime(new RuntimeOptions { DataFolder = dataFolder });
        AppStatics.ResetAll();
        Paths.SetServer("https://content.example.org", out _);
        PackageList.localeSource = () => locale;
        PackageList.Init(false);
        return runtime;
    }

    public static string FixtureFolder([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "Fixtures");

    /// <summary>A fixture's text as the server would deliver it: the UTF-8 file encoded as UTF-16 LE, decoded without treatment.</summary>
    public static string Fixture(string name) =>
        Encoding.Unicode.GetString(Encoding.Unicode.GetBytes(File.ReadAllText(Path.Combine(FixtureFolder(), name), Encoding.UTF8)));

    public static string FixturePath(string name) => Path.Combine(FixtureFolder(), name);

    /// <summary>Puts a downloaded file in place (package folder below the data folder).</summary>
    public string PutFile(string package, string file, string content = "data")
    {
        string path = Path.Combine(DataFolder, package, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
        return path;
    }

    /// <summary>Puts a file at its place as the download queue does: its bytes recorded as having <paramref name="checksum"/>.</summary>
    public string PutVerified(string package, string file, string checksum, string content = "data")
    {
        string path = PutFile(package, file, content);
        FileRecords.Current.Recorded(path, checksum);
        return path;
    }

    public bool HasFile(string package, string file) => File.Exists(Path.Combine(DataFolder, package, file));

    public static bool Logged(string text) => Log.Snapshot().Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>A package as one comparable line: header, then each part with its files.</summary>
    public static string Dump(PackageData p)
    {
        var sb = new StringBuilder();
        sb.Append(p.id).Append(" [").Append(p.section).Append("] ").Append(p.title).Append(" prio ").Append(p.prio);
        foreach (var part in p.parts)
        {
            sb.Append(" / ").Append(part.title).Append(':');
            foreach (var r in part.resources) sb.Append(' ').Append(r.type).Append(' ').Append(r.filename).Append(' ').Append(r.size).Append(' ').Append(r.checksum1).Append(' ').Append(r.checksum2).Append(';');
        }
        return sb.ToString();
    }

    public void Dispose()
    {
        AppStatics.ResetAll();
        folder.Dispose();
    }
}
