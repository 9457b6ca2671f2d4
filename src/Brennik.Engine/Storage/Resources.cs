using System.Text;
using Brennik.Engine.Logging;

namespace Brennik.Engine.Storage;

/// <summary>
/// The app's built-in files (its own texts and pictures), found by a path without extension below the
/// resources folder shipped next to the program: "xml/loca_de" is "Resources/xml/loca_de.xml",
/// "intro/intro_brennik/de/1" is "Resources/intro/intro_brennik/de/1.png". Paths use "/"; a rooted path
/// or one with ".." is refused with a log line, so nothing outside the folder is ever read. When a
/// name differs from the file only in letter case, the file is still found (the file system may be
/// case-sensitive, the names in the app are not always spelled like the files).
/// A lookup that finds nothing answers null without a log line: missing content is skipped by callers.
/// </summary>
public sealed class Resources
{
    /// <summary>A service over <paramref name="root"/>; null uses <see cref="DefaultRoot"/>.</summary>
    public Resources(string? root = null) => Root = Path.GetFullPath(root ?? DefaultRoot);

    /// <summary>"Resources" next to the program's assemblies (the build copies the app's files there).</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>The folder everything is found below.</summary>
    public string Root { get; }

    /// <summary>
    /// The file for <paramref name="path"/>: the first of <paramref name="extensions"/> (".xml", ".png") that
    /// exists; with none given, the file named exactly so, else the first file (in name order) whose
    /// name without extension matches. Null when there is none.
    /// </summary>
    public string? FindFile(string path, params string[] extensions)
    {
        if (!TrySplit(path, out var folders, out string stem)) return null;
        string? dir = Root;
        foreach (var f in folders)
        {
            dir = Entry(dir, f, directory: true);
            if (dir == null) return null;
        }
        if (extensions.Length > 0)
        {
            foreach (var ext in extensions)
            {
                string name = stem + (ext.Length == 0 || ext[0] == '.' ? ext : "." + ext);
                if (Entry(dir, name, directory: false) is { } hit) return hit;
            }
            return null;
        }
        if (Entry(dir, stem, directory: false) is { } exact) return exact;
        string[] files;
        try { files = Directory.GetFiles(dir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var f in files)
            if (string.Equals(Path.GetFileNameWithoutExtension(f), stem, StringComparison.Ordinal)) return f;
        foreach (var f in files)
            if (string.Equals(Path.GetFileNameWithoutExtension(f), stem, StringComparison.OrdinalIgnoreCase)) return f;
        return null;
    }

    public bool Exists(string path, params string[] extensions) => FindFile(path, extensions) != null;

    /// <summary>The file's bytes, or null when it is missing or unreadable (logged).</summary>
    public byte[]? LoadBytes(string path, params string[] extensions)
    {
        string? file = FindFile(path, extensions);
        if (file == null) return null;
        try { return File.ReadAllBytes(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Resources: cannot read " + file + ": " + ex.Message);
            return null;
        }
    }

    /// <summary>
    /// The file as text: UTF-8, or UTF-16 / UTF-32 when it starts with a byte-order mark. With no
    /// extensions given, ".xml", ".txt" and ".json" are tried before any other file of that name.
    /// </summary>
    public string? LoadText(string path, params string[] extensions)
    {
        bool anyExtension = extensions.Length == 0;
        if (anyExtension) extensions = [".xml", ".txt", ".json"];
        var bytes = LoadBytes(path, extensions) ?? (anyExtension ? LoadBytes(path) : null);
        if (bytes == null) return null;
        using var reader = new StreamReader(new MemoryStream(bytes), new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>The names (without extension, in name order) of the files directly in <paramref name="folder"/>.</summary>
    public List<string> List(string folder)
    {
        var result = new List<string>();
        string? dir = Root;
        if (folder.Length > 0 && folder != "/")
        {
            if (!TrySplit(folder.TrimEnd('/') + "/x", out var folders, out _)) return result;
            foreach (var f in folders)
            {
                dir = Entry(dir, f, directory: true);
                if (dir == null) return result;
            }
        }
        try
        {
            var files = Directory.GetFiles(dir);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var f in files) result.Add(Path.GetFileNameWithoutExtension(f));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return result;
    }

    bool TrySplit(string path, out string[] folders, out string stem)
    {
        folders = [];
        stem = "";
        if (string.IsNullOrWhiteSpace(path)) return false;
        string p = path.Replace('\\', '/');
        var parts = p.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (p.StartsWith('/') || Path.IsPathRooted(path) || parts.Any(s => s is ".." or "."))
        {
            Log.Warning("Resources: refused path '" + path + "' (it must stay inside the resources folder)");
            return false;
        }
        if (parts.Length == 0) return false;
        folders = parts[..^1];
        stem = parts[^1];
        return true;
    }

    // The entry of that name in dir: exact first, else the first whose name matches ignoring case.
    static string? Entry(string dir, string name, bool directory)
    {
        string exact = Path.Combine(dir, name);
        if (directory ? Directory.Exists(exact) : File.Exists(exact)) return exact;
        if (!Directory.Exists(dir)) return null;
        try
        {
            var candidates = directory ? Directory.GetDirectories(dir) : Directory.GetFiles(dir);
            Array.Sort(candidates, StringComparer.Ordinal);
            foreach (var c in candidates)
                if (string.Equals(Path.GetFileName(c), name, StringComparison.OrdinalIgnoreCase)) return c;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return null;
    }
}
