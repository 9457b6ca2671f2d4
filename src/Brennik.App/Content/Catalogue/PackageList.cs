using System.Collections;
using System.Globalization;
using System.Text;
using Brennik.App.App;
using Brennik.App.Loca;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;
using Brennik.Engine.Net;
using Brennik.Engine.Scene;
using Brennik.Engine.Storage;

namespace Brennik.App.Content;

/// <summary>
/// The catalogue: every package and section for the whole run, merged from the server's two lists per
/// language (the catalogue-text list, then the bundle list) and kept as a saved copy for the next start
/// and for offline use.
/// <para>
/// A merge runs in two steps. The catalogue-text list marks what it names as kept and fills the
/// sections; the bundle list adds the bundles and ends the merge: files and packages that were not kept
/// are deleted, then the saved copy is written. A list is checked (two lines at least, a header with a
/// version) before anything is marked, so a junk answer from the server deletes nothing.
/// </para>
/// </summary>
public sealed class PackageList : Component
{
    public const int actListVersion = 20100;
    public const string fileExtension = ".sav3";

    public static List<PackageData> packages = new();
    public static List<SectionData> sections = new();
    public static PackageList? instance;
    public static OnListdUpdateDelegate? callbackOnUpdated;

    /// <summary>
    /// Overrides where the current locale code comes from (tools and tests). Without it the language
    /// manager's locale is used, then the stored "locale" setting, else "de".
    /// </summary>
    public static Func<string>? localeSource;

    /// <summary>Overrides the online check (tests). Without it the online tester's flag is used, or the engine's online state when there is no tester.</summary>
    public static Func<bool>? onlineSource;

    /// <summary>The version of the last list that was accepted.</summary>
    public static int lastListVersion;

    static string fileName = "";
    static string fileNameOld = "";
    static string fileNameLoca = "";
    static string fileNameBundles = "";
    static bool updating;

    public static int numPackages => packages.Count;

    /// <summary>The saved list's name and the server lists' names (for tools and tests).</summary>
    public static string FileName => fileName;
    public static string FileNameLoca => fileNameLoca;
    public static string FileNameBundles => fileNameBundles;

    /// <summary>True while a server update runs.</summary>
    public static bool IsUpdating => updating;

    protected override void Awake()
    {
        if (instance != null && instance != this) Log.Error("multiple PackageLists!");
        instance = this;
        // The queue saves the list when its last file is in, so the saved copy knows what is on disk.
        Downloader.SaveList ??= Save;
    }

    // Routines stop when the object is deactivated; an update that stopped that way is over.
    protected override void OnDisable() => updating = false;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Forgets everything (tools and tests that start from scratch).</summary>
    public static void ResetState()
    {
        packages = new List<PackageData>();
        sections = new List<SectionData>();
        callbackOnUpdated = null;
        fileName = fileNameOld = fileNameLoca = fileNameBundles = "";
        lastListVersion = 0;
        updating = false;
    }

    internal static string CurrentLocale()
    {
        string? code = localeSource?.Invoke();
        if (string.IsNullOrEmpty(code)) code = LocaManager.GetLocale();
        if (string.IsNullOrEmpty(code)) code = Runtime.Current?.Settings.GetString("locale", "");
        return string.IsNullOrEmpty(code) ? "de" : code;
    }

    static bool IsOnline()
    {
        if (onlineSource != null) return onlineSource();
        // A tester left over from an earlier run (tests make many) does not speak for this one.
        if (OnlineTester.instance is { IsDestroyed: false } tester && tester.Object?.Runtime == Runtime.Current) return OnlineTester.online;
        return Runtime.Current?.Online.IsOnline ?? false;
    }

    // ---------------------------------------------------------------- start

    /// <summary>Prepares the file names for the current locale and loads the saved list; <paramref name="_reset"/> starts from an empty list.</summary>
    public static void Init(bool _reset)
    {
        if (_reset)
        {
            fileName = "";
            packages = new List<PackageData>();
        }
        if (fileName.Length == 0)
        {
            string locale = CurrentLocale();
            fileName = "brennik_" + locale + "_android" + fileExtension;
            fileNameLoca = "brennik_" + "loca_" + locale + "_android" + fileExtension;
            fileNameBundles = "brennik_" + "bundles_" + locale + "_android" + fileExtension;
            fileNameOld = "brennik_" + locale + "_android" + ".sav2";
        }
        string path = Paths.GetSavePath(fileName);
        Log.Info("Load list from: " + path);
        string oldPath = Paths.GetSavePath(fileNameOld);
        if (Paths.FileExists(oldPath))
        {
            string? text = ReadText(oldPath);
            if (text != null)
            {
                // The new copy is written before the old one goes: a run that ends before the next
                // save (quit while offline) would otherwise start the next time with no list at all.
                bool read = Merge(text, ListType.saved);
                if (read) Save();
                Paths.TryDelete(oldPath);
                if (read) return;
            }
            // An old copy that cannot be read or is not a list leaves the saved copy to stand in,
            // rather than a run with an empty catalogue.
        }
        if (Paths.FileExists(path))
        {
            string? text = ReadText(path);
            if (text != null) SetData(text, ListType.saved);
        }
    }

    static string? ReadText(string path)
    {
        try
        {
            // The saved copy starts with a byte-order mark, which this drops; without one the text is still UTF-16 LE.
            return File.ReadAllText(path, Encoding.Unicode);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("PackageList: cannot read " + path + ": " + ex.Message);
            return null;
        }
    }

    // ---------------------------------------------------------------- server update

    /// <summary>Fetches both lists from the server and merges them; reports (false, false) at once when offline or while files are queued.</summary>
    public static void UpdateList(OnListdUpdateDelegate? _callback)
    {
        if (!IsOnline() || Downloader.NumFilesInList() > 0)
        {
            _callback?.Invoke(false, false);
            return;
        }
        if (instance == null || !instance.IsActiveAndEnabled)
        {
            Log.Error("PackageList.UpdateList: no active PackageList");
            _callback?.Invoke(false, false);
            return;
        }
        if (fileName.Length == 0) Init(false);
        callbackOnUpdated = _callback;
        updating = true;
        instance.StartRoutine(instance.GetListFromServer());
    }

    IEnumerator GetListFromServer()
    {
        try
        {
            Log.Info("PackageList: GetListFromServer start");
            foreach (var (name, type) in new[] { (fileNameLoca, ListType.loca), (fileNameBundles, ListType.bundles) })
            {
                string address = Paths.GetWebPath() + Uri.EscapeDataString(name);
                var request = new WebGet(address);
                request.Send();
                yield return request;
                // A failed request counts as an empty list; the bundle list is fetched even when the first failed.
                if (!request.Succeeded) Log.Warning("PackageList: " + address + ": " + request.Error);
                SetData(request.Succeeded ? Encoding.Unicode.GetString(request.Body) : "", type);
                Log.Info("PackageList: GetListFromServer finished: " + address);
            }
        }
        finally
        {
            updating = false;
        }
    }

    // ---------------------------------------------------------------- parse and merge

    /// <summary>The form callers of the list merge know; <paramref name="_callback"/> is not used (the update reports through <see cref="callbackOnUpdated"/>).</summary>
    public static void SetData(string? _data, ListType _type, StdCallback? _callback) => SetData(_data, _type);

    /// <summary>Parses one list text and merges it in (see the class comment for the two steps).</summary>
    public static void SetData(string? _data, ListType _type) => Merge(_data, _type);

    /// <summary><see cref="SetData(string?, ListType)"/>; false when the text was refused as not a list.</summary>
    static bool Merge(string? _data, ListType _type)
    {
        string typeName = _type.ToString();
        string[]? lines = null;
        int version = 0;
        if (!string.IsNullOrEmpty(_data))
        {
            lines = _data.Replace("\r", "").Split('\n');
            string? refusal = CheckHeader(lines, out version);
            if (refusal != null)
            {
                Log.Error("PackageList.SetData(" + typeName + ") - not a package list: " + refusal);
                lines = null;
            }
        }
        if (lines == null)
        {
            callbackOnUpdated?.Invoke(_type != ListType.saved, false);
            Log.Info("PackageList.SetData(" + typeName + ") - empty!");
            return false;
        }
        Log.Info("PackageList.SetData(" + typeName + ")");
        lastListVersion = version;

        if (_type != ListType.bundles)
        {
            foreach (var p in packages) p.Unkeep();
            sections = new List<SectionData>();
        }

        int at = 1;
        for (; at < lines.Length; at++)
        {
            var fields = lines[at].Split('|');
            if (fields.Length != 2) break;
            // The bundle list does not own the sections; it may only add ones the catalogue lacks.
            if (_type == ListType.bundles && GetSection(fields[0]) != null) continue;
            sections.Add(new SectionData(fields[0], fields[1]));
        }

        // Lists hold one line per game; the index keeps a long one from costing a search per line.
        var index = new Dictionary<string, PackageData>(packages.Count, StringComparer.Ordinal);
        foreach (var p in packages) index.TryAdd(p.id, p);
        for (; at < lines.Length; at++)
        {
            string line = lines[at];
            if (line.Length <= 1 || line.IndexOf('|') < 0) continue;
            var parsed = PackageLine.Parse(line, version, out string? error);
            if (parsed == null)
            {
                Log.Error("PackageList.SetData(" + typeName + "): line " + at + " skipped (" + error + "): " + PackageData.Shorten(line));
                continue;
            }
            if (!index.TryGetValue(parsed.Id, out var package))
            {
                package = new PackageData { id = parsed.Id };
                packages.Add(package);
                index.Add(parsed.Id, package);
            }
            package.Apply(parsed, _type);
        }

        if (_type == ListType.loca)
        {
            // The merge ends with the bundle list; until then the sections show what this list named,
            // and nothing is deleted, so a failing bundle list loses nothing.
            FillSections();
            return true;
        }

        for (int i = packages.Count - 1; i >= 0; i--)
        {
            var p = packages[i];
            // Files are deleted only when a server merge ends; the saved copy only says what to show.
            if (_type == ListType.bundles) p.Cleanup();
            if (!p.keep) packages.RemoveAt(i);
        }
        FillSections();
        if (_type == ListType.bundles) Save();
        callbackOnUpdated?.Invoke(_type != ListType.saved, true);
        return true;
    }

    /// <summary>Why the lines are not a list (too few lines, no version in the header), or null.</summary>
    static string? CheckHeader(string[] lines, out int version)
    {
        version = 0;
        if (lines.Length < 2) return "fewer than two lines";
        var header = lines[0].Split('|');
        if (header.Length < 2) return "the header has no version field";
        if (!int.TryParse(header[1], NumberStyles.None, CultureInfo.InvariantCulture, out version) || version <= 0)
            return "the header's version '" + PackageData.Shorten(header[1]) + "' is not a number";
        return null;
    }

    /// <summary>Lists the kept packages in their sections, from the last package to the first.</summary>
    static void FillSections()
    {
        foreach (var s in sections) s.packages.Clear();
        for (int i = packages.Count - 1; i >= 0; i--)
        {
            var p = packages[i];
            if (!p.keep) continue;
            foreach (var s in sections)
                if (string.Equals(s.id, p.section, StringComparison.Ordinal)) s.packages.Add(p);
        }
    }

    /// <summary>Writes the saved list (UTF-16 LE with a byte-order mark), replacing the old one in one step.</summary>
    public static void Save()
    {
        if (fileName.Length == 0)
        {
            Log.Warning("PackageList.Save: no list loaded yet");
            return;
        }
        var sb = new StringBuilder(256 + packages.Count * 160);
        sb.Append('|').Append(actListVersion.ToString(CultureInfo.InvariantCulture)).Append('|').Append(CurrentLocale()).Append('\n');
        foreach (var s in sections) sb.Append(s.id).Append('|').Append(s.title).Append('\n');
        foreach (var p in packages) sb.Append(p.GetSaveData()).Append('\n');

        string path = Paths.GetSavePath(fileName);
        if (path.Length == 0) return;
        var encoding = new UnicodeEncoding(bigEndian: false, byteOrderMark: true);
        byte[] bytes = [.. encoding.GetPreamble(), .. encoding.GetBytes(sb.ToString())];
        if (!SafeFile.TryWrite(path, bytes, out var error)) Log.Error("PackageList.Save: " + error);
    }

    // ---------------------------------------------------------------- lookups

    /// <summary>The first package whose id equals <paramref name="_id"/> exactly, or null.</summary>
    public static PackageData? GetPackage(string _id)
    {
        foreach (var p in packages)
            if (string.Equals(p.id, _id, StringComparison.Ordinal)) return p;
        return null;
    }

    /// <summary>The first section whose id equals <paramref name="_id"/> exactly, or null.</summary>
    public static SectionData? GetSection(string _id)
    {
        foreach (var s in sections)
            if (string.Equals(s.id, _id, StringComparison.Ordinal)) return s;
        return null;
    }
}
