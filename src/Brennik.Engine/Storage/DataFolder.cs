/*
 * Computes the data path afresh on each call without touching the disk, so the returned folder may
 * not exist yet.
 */
namespace Brennik.Engine.Storage;

/// <summary>Where the app keeps its files: <c>--data DIR</c>, else $XDG_DATA_HOME/brennik, else ~/.local/share/brennik.</summary>
public static class DataFolder
{
    public static string Resolve(string? option)
    {
        if (!string.IsNullOrWhiteSpace(option)) return Path.GetFullPath(option);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative value such as "data" is ignored here, while a relative option is resolved
        // against the current directory.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "brennik");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "brennik");
    }
}
