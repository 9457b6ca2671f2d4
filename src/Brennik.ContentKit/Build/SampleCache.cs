using System.Globalization;

namespace Brennik.ContentKit.Build;

/// <summary>
/// The built sample tree that the desktop program serves when no content server is given: it lives in
/// a cache folder below the data folder and is rebuilt when it is missing or the samples changed since
/// (a stamp file records the newest sample file's time, the number of files and the builds of the kit
/// and the app, whose code builds the games with real content).
/// </summary>
public static class SampleCache
{
    const string StampName = ".build-stamp";
    const string KitStamp = "kit-1";

    /// <summary>
    /// Answers the tree folder (built if needed), or null with <paramref name="error"/> when there are no
    /// samples to build from or the build failed.
    /// </summary>
    public static string? Ensure(string dataFolder, string? samplesFolder, Action<string> log, out string? error)
    {
        error = null;
        string? samples = samplesFolder ?? BuildCommand.FindSamples(AppContext.BaseDirectory) ?? BuildCommand.FindSamples(Environment.CurrentDirectory);
        if (samples == null)
        {
            error = "no samples folder found";
            return null;
        }
        string cache = Path.Combine(dataFolder, "content-cache");
        string stampPath = Path.Combine(cache, StampName);
        string stamp = Stamp(samples);
        try
        {
            if (File.Exists(stampPath) && File.ReadAllText(stampPath) == stamp) return cache;
            log("SampleCache: building the sample content into " + cache);
            new TreeBuilder(samples, cache, log).Build();
            File.WriteAllText(stampPath, stamp);
            return cache;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or System.Text.Json.JsonException or FormatException)
        {
            error = "building the sample content failed: " + ex.Message;
            return null;
        }
    }

    static string Stamp(string samples)
    {
        long newest = 0;
        int count = 0;
        foreach (var file in Directory.EnumerateFiles(samples, "*", SearchOption.AllDirectories))
        {
            count++;
            newest = Math.Max(newest, File.GetLastWriteTimeUtc(file).Ticks);
        }
        // The games built in code change with the kit's and the app's code, not only with the sample files.
        string code = typeof(TreeBuilder).Assembly.ManifestModule.ModuleVersionId.ToString("N") + "+" +
            typeof(Brennik.App.AppInfo).Assembly.ManifestModule.ModuleVersionId.ToString("N");
        return KitStamp + "|" + code + "|" + count.ToString(CultureInfo.InvariantCulture) + "|" + newest.ToString(CultureInfo.InvariantCulture);
    }
}
