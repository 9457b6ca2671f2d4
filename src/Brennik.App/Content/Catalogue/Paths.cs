using System.Net;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;

namespace Brennik.App.Content;

/// <summary>
/// Every server address and every local path of the app. The base address is a program setting
/// (<c>--server</c>, or the embedded server), set once at start through <see cref="SetServer"/> and never
/// stored: the embedded server's port changes every run. <see cref="testMode"/> switches the catalogue
/// folder to the test catalogue; the test-mode manager sets it.
/// </summary>
public static class Paths
{
    public const string CataloguePath = "/fabelo_app/v3_3_5/";
    public const string TestCataloguePath = "/fabelo_app/test_3_3_5/";
    public const string BannerFolder = "/banner/brennik_app_v4/";
    public const string OsFolder = "_android/";

    static string serverAddress = "";
    static string? dataFolderOverride;

    /// <summary>While true, the catalogue comes from the test folder (the test-mode manager sets this).</summary>
    public static bool testMode;

    /// <summary>The base address of the content server without a trailing "/"; empty until set.</summary>
    public static string ServerAddress => serverAddress;

    /// <summary>The banner folder on the content server.</summary>
    public static string bannerPath => serverAddress + BannerFolder;

    /// <summary>
    /// Sets the content server's base address. Accepted: an absolute https address, or http when the
    /// host is a loopback address (the embedded server, a local test server). Anything else is refused
    /// with <paramref name="error"/> and leaves the address as it was.
    /// </summary>
    public static bool SetServer(string? _address, out string? error)
    {
        error = CheckServer(_address, out string normalised);
        if (error != null) return false;
        serverAddress = normalised;
        Log.Info("Paths: content server " + serverAddress);
        return true;
    }

    /// <summary>Why <paramref name="address"/> is not a usable base address, or null when it is.</summary>
    public static string? CheckServer(string? address, out string normalised)
    {
        normalised = "";
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri))
            return "the server address must be an absolute http or https address";
        if (!string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment) || !string.IsNullOrEmpty(uri.UserInfo))
            return "the server address may not hold a query, a fragment or credentials";
        bool loopback = uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
        if (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && loopback))
        {
            normalised = uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
            return null;
        }
        if (uri.Scheme == Uri.UriSchemeHttp) return "plain http is allowed only for a loopback address; use https";
        return "the server address must use https (or http for a loopback address)";
    }

    /// <summary>The catalogue folder on the server (base address + catalogue path); ends with "/".</summary>
    public static string GetWebPath() => serverAddress + (testMode ? TestCataloguePath : CataloguePath);

    /// <summary>
    /// The address of a package file: the platform folder for bundles, else the package's folder.
    /// Each name is escaped as one path segment.
    /// </summary>
    public static string GetWebFileName(bool _osDependent, string _file, string _package) =>
        GetWebPath() + (_osDependent ? OsFolder : Uri.EscapeDataString(_package) + "/") + Uri.EscapeDataString(_file);

    /// <summary>
    /// The persistent data folder: the runtime's, or <see cref="SetDataFolder"/>'s for tools without one.
    /// A run without a data folder keeps its files in a folder of its own below the temporary folder.
    /// </summary>
    public static string persistentDataPath
    {
        get
        {
            string? folder = dataFolderOverride ?? Runtime.Current?.DataFolder;
            if (string.IsNullOrEmpty(folder)) folder = Path.Combine(Path.GetTempPath(), "brennik-" + Environment.ProcessId);
            // Asked once per file during a merge; the full form is kept for the last folder asked about.
            var last = lastDataFolder;
            if (last != null && ReferenceEquals(last.Value.Source, folder)) return last.Value.Full;
            string full = Path.GetFullPath(folder);
            lastDataFolder = (folder, full);
            return full;
        }
    }

    static (string Source, string Full)? lastDataFolder;

    /// <summary>Uses <paramref name="folder"/> instead of the runtime's data folder (null: back to the runtime's).</summary>
    public static void SetDataFolder(string? folder) => dataFolderOverride = folder;

    /// <summary>
    /// The local path of <paramref name="fileName"/> ("name" or "package/name") below the data folder.
    /// A name that would leave the folder gives an empty string (and an error line), which every file
    /// operation of the app treats as "no such file".
    /// </summary>
    public static string GetSavePath(string fileName)
    {
        string root = persistentDataPath;
        foreach (var segment in fileName.Split('/'))
        {
            if (!PathSegment.IsPlain(segment))
            {
                Log.Error("Paths.GetSavePath: refused " + fileName);
                return "";
            }
        }
        // Every segment is a plain name, so the joined path cannot leave the folder.
        return Path.Join(root, fileName);
    }

    /// <summary>Whether a file exists at <paramref name="path"/> (false for the empty refused path).</summary>
    internal static bool FileExists(string path) => path.Length > 0 && File.Exists(path);

    /// <summary>Deletes a file if it is there; failures are ignored, as every caller wants.</summary>
    internal static void TryDelete(string path)
    {
        if (path.Length == 0) return;
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Paths: cannot delete " + path + ": " + ex.Message);
        }
    }

    /// <summary>Resets the address and the switches (tests, tools).</summary>
    public static void Reset()
    {
        serverAddress = "";
        testMode = false;
        dataFolderOverride = null;
    }
}
