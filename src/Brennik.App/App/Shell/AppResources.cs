using Brennik.Engine.Hosting;
using Brennik.Engine.Storage;

namespace Brennik.App.App;

/// <summary>
/// The app's built-in resources (texts, pictures) by a path without extension ("xml/loca_de"), through
/// the engine's resources of the current run. Tests point <see cref="Folder"/> at a fixture folder.
/// </summary>
public static class AppResources
{
    static Resources? overridden;

    /// <summary>The resources folder in use; setting it makes the app read from that folder.</summary>
    public static string Folder
    {
        get => Current.Root;
        set => overridden = new Resources(value);
    }

    static Resources Current => overridden ?? Runtime.Current?.Resources ?? (overridden = new Resources());

    /// <summary>The file a resource name stands for, or null. Names that leave the folder are refused.</summary>
    public static string? FindFile(string name) => string.IsNullOrEmpty(name) ? null : Current.FindFile(name);

    public static bool Exists(string name) => FindFile(name) != null;

    /// <summary>The bytes of a resource, or null (with a log line when it exists but cannot be read).</summary>
    public static byte[]? LoadBytes(string name) => string.IsNullOrEmpty(name) ? null : Current.LoadBytes(name);

    /// <summary>Back to the resources of the current run.</summary>
    internal static void ResetStatics() => overridden = null;
}
