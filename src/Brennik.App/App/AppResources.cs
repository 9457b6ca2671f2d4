using Brennik.Engine.Logging;

namespace Brennik.App.App;

/// <summary>
/// The app's built-in resources: texts, pictures and fonts in the "Resources" folder shipped next to the
/// program, found by a path without extension ("xml/loca_de", "intro/intro_brennik/de/1").
/// </summary>
public static class AppResources
{
    static readonly string[] Extensions = { "", ".xml", ".txt", ".json", ".png", ".jpg", ".ttf", ".otf" };
    static string? folder;

    /// <summary>The resources folder; tests point it elsewhere.</summary>
    public static string Folder
    {
        get => folder ??= Path.Combine(AppContext.BaseDirectory, "Resources");
        set => folder = value;
    }

    /// <summary>The file a resource name stands for, or null. Names that leave the folder are refused.</summary>
    public static string? FindFile(string name)
    {
        if (string.IsNullOrEmpty(name) || Path.IsPathRooted(name) || name.Contains('\\') ||
            name.Split('/').Any(p => p is ".." or "."))
            return null;
        foreach (var ext in Extensions)
        {
            string path = Path.Combine(Folder, name + ext);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    public static bool Exists(string name) => FindFile(name) != null;

    /// <summary>The bytes of a resource, or null (with a log line when it exists but cannot be read).</summary>
    public static byte[]? LoadBytes(string name)
    {
        string? path = FindFile(name);
        if (path == null) return null;
        try { return File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("AppResources: cannot read " + name + ": " + ex.Message);
            return null;
        }
    }
}
