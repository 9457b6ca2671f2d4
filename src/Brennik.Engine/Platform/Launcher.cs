using Brennik.Engine.Logging;

namespace Brennik.Engine.Platform;

/// <summary>
/// Opens web addresses in the browser and shows files the app wrote in the file manager, both through
/// the current run's <see cref="PlatformServices.Launcher"/>. Only absolute http and https addresses
/// are opened, and only files below the data folder or the pictures folder are shown; anything else is
/// refused with a log line. A headless run logs what it would open and starts nothing.
/// </summary>
public static class Launcher
{
    /// <summary>Opens <paramref name="address"/> in the browser; answers false (and logs why) when it is refused.</summary>
    public static bool OpenAddress(string? address)
    {
        if (CheckAddress(address) is { } why)
        {
            Log.Warning("Launcher.OpenAddress: refused '" + address + "': " + why);
            return false;
        }
        Log.Info("Launcher.OpenAddress: " + address);
        return Hand(address!);
    }

    /// <summary>Null for an address that may be opened, else why not.</summary>
    public static string? CheckAddress(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return "no address";
        foreach (char c in address) if (char.IsControl(c) || c == ' ') return "spaces or control characters in the address";
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return "not an absolute address";
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return "only http and https addresses are opened";
        if (string.IsNullOrEmpty(uri.Host)) return "no host in the address";
        return null;
    }

    /// <summary>
    /// Shows the folder holding <paramref name="path"/> in the file manager, for a file the app wrote
    /// (below the data folder or the pictures folder); answers false (and logs why) otherwise.
    /// </summary>
    public static bool ShowFile(string? path)
    {
        string? why = null;
        string full = "";
        if (string.IsNullOrWhiteSpace(path)) why = "no file";
        else
        {
            try { full = Path.GetFullPath(path); }
            catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { why = "not a file path"; }
            if (why == null && !File.Exists(full)) why = "no such file";
            if (why == null && !IsBelowOwnFolders(full)) why = "not a file the app wrote (outside the data and pictures folders)";
        }
        if (why != null)
        {
            Log.Warning("Launcher.ShowFile: refused '" + path + "': " + why);
            return false;
        }
        string folder = Path.GetDirectoryName(full)!;
        Log.Info("Launcher.ShowFile: " + full);
        return Hand(folder);
    }

    static bool IsBelowOwnFolders(string full)
    {
        var rt = Hosting.Runtime.Current;
        foreach (var root in new[] { rt.DataFolder, ScreenCapture.PicturesFolder })
        {
            if (string.IsNullOrEmpty(root)) continue;
            string r = Path.GetFullPath(root).TrimEnd('/') + "/";
            if (full.StartsWith(r, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    static bool Hand(string target)
    {
        var rt = Hosting.Runtime.Current;
        var services = PlatformServices.For(rt);
        if (rt.Host?.IsHeadless == true && services.Launcher is XdgOpenLauncher)
        {
            Log.Info("Launcher: headless run, not opening " + target);
            return true;
        }
        try { return services.Launcher.Open(target); }
        catch (Exception ex)
        {
            Log.Error("Launcher: opening " + target + " failed: " + ex.Message);
            return false;
        }
    }
}
