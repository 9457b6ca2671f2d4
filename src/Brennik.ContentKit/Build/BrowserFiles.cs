using Brennik.App.Content;

namespace Brennik.ContentKit.Build;

/// <summary>
/// The game browser's server files, taken from samples/ as they stand: the category and keyword files
/// of every language into each catalogue folder's "_config/" (samples/config/categories_LOCALE.txt,
/// keywords_LOCALE.txt), and the news lists with their banner pictures into the banner folder
/// (samples/banner/).
/// </summary>
internal static class BrowserFiles
{
    /// <summary>Writes the configuration files of one catalogue folder through <paramref name="write"/>.</summary>
    public static void WriteConfig(string samples, string catalogueFolder, IEnumerable<string> locales, Action<string, byte[]> write)
    {
        foreach (string locale in locales)
        {
            foreach (string kind in new[] { "categories", "keywords" })
            {
                string source = Path.Combine(samples, "config", kind + "_" + locale + ".txt");
                if (!File.Exists(source)) continue;
                write(Path.Combine(catalogueFolder, "_config", kind + "_brennik_" + locale + ".txt"), File.ReadAllBytes(source));
            }
        }
    }

    /// <summary>Writes the banner folder (lists and pictures) below <paramref name="output"/>.</summary>
    public static void WriteBanners(string samples, string output, Action<string, byte[]> write)
    {
        string source = Path.Combine(samples, "banner");
        if (!Directory.Exists(source)) return;
        string target = Path.Combine(output, Paths.BannerFolder.Trim('/'));
        foreach (var file in Directory.GetFiles(source).OrderBy(f => f, StringComparer.Ordinal))
            write(Path.Combine(target, Path.GetFileName(file)), File.ReadAllBytes(file));
    }
}
