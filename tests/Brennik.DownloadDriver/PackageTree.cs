using System.Security.Cryptography;
using System.Text;
using Brennik.App.Content;

namespace Brennik.DownloadDriver;

/// <summary>
/// Writes a content-server tree with one made-up package: both catalogue lists (UTF-16 LE, the list
/// format's newest version) and the package's files, filled with seeded random bytes and checksummed
/// as they are written, so a 200 MB package costs no memory.
/// </summary>
public static class PackageTree
{
    public readonly record struct FileSpec(ResourceType Type, string Name, long Size);

    public readonly record struct WrittenFile(ResourceType Type, string Name, long Size, string Checksum);

    /// <summary>The files of the test package: the standard ones, a document and a video.</summary>
    public static FileSpec[] Small(long videoBytes) =>
    [
        new(ResourceType.icon, "icon.png", 3_000),
        new(ResourceType.loca, "loca_de.xml", 12_000),
        new(ResourceType.pdf, "rules.pdf", 300_000),
        new(ResourceType.video, "film.mp4", videoBytes),
    ];

    /// <summary>A package of about <paramref name="megabytes"/> MB in a handful of files, as a real game ships.</summary>
    public static FileSpec[] Large(int megabytes)
    {
        long total = megabytes * 1024L * 1024L;
        return
        [
            new(ResourceType.icon, "icon.png", 40_000),
            new(ResourceType.loca, "loca_de.xml", 200_000),
            new(ResourceType.pdf, "rules.pdf", total / 20),
            new(ResourceType.sound, "narration.ogg", total / 5),
            new(ResourceType.video, "film.mp4", total - total / 20 - total / 5 - 240_000),
        ];
    }

    /// <summary>
    /// Writes the tree below <paramref name="root"/> ("/fabelo_app/v3_3_5/…") for locale "de"; the video
    /// from <paramref name="videoSeed"/> when given (a new version of it alone, the other files as before).
    /// </summary>
    public static List<WrittenFile> Write(string root, string packageId, IEnumerable<FileSpec> files, int seed = 1, int? videoSeed = null)
    {
        string web = Path.Combine(root, "fabelo_app", "v3_3_5");
        string folder = Path.Combine(web, packageId);
        Directory.CreateDirectory(folder);
        var written = new List<WrittenFile>();
        int n = 0;
        foreach (var f in files)
        {
            int fileSeed = seed + n++;
            if (videoSeed is { } v && f.Type == ResourceType.video) fileSeed = v;
            written.Add(new WrittenFile(f.Type, f.Name, f.Size, WriteFile(Path.Combine(folder, f.Name), f.Size, fileSeed)));
        }

        var line = new StringBuilder();
        line.Append(packageId).Append("|bench|Made-up game ").Append(packageId).Append("|1|1¬");
        line.Append(written.Count).Append("|Base game|");
        foreach (var w in written)
            line.Append(w.Type).Append('|').Append(w.Name).Append('|').Append(w.Size).Append('|').Append(w.Checksum).Append('|').Append(w.Checksum).Append('|');
        WriteList(Path.Combine(web, "brennik_loca_de_android.sav3"), "|20100|de\nbench|Bench games\n" + line + "\n");
        WriteList(Path.Combine(web, "brennik_bundles_de_android.sav3"), "|20100|de\n" + packageId + "|||1|1¬0|Base game|\n");
        return written;
    }

    static void WriteList(string path, string text) => File.WriteAllBytes(path, Encoding.Unicode.GetBytes(text));

    static string WriteFile(string path, long size, int seed)
    {
        var random = new Random(seed);
        var block = new byte[1 << 20];
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        using (var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
        {
            for (long left = size; left > 0;)
            {
                int n = (int)Math.Min(block.Length, left);
                random.NextBytes(block.AsSpan(0, n));
                file.Write(block, 0, n);
                md5.AppendData(block, 0, n);
                left -= n;
            }
        }
        return Convert.ToBase64String(md5.GetHashAndReset());
    }

    /// <summary>The Base64 MD5 of a file as the catalogue gives it.</summary>
    public static string Checksum(string path)
    {
        using var s = File.OpenRead(path);
        return Convert.ToBase64String(MD5.HashData(s));
    }
}
