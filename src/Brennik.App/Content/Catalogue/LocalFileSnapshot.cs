namespace Brennik.App.Content;

/// <summary>
/// The package files on disk at one moment, as a fixed set: taken on the main thread, it can be read by
/// a merge anywhere without the disk changing under it. <see cref="Empty"/> serves tools that read a list
/// without a device (every file counts as missing).
/// </summary>
public sealed class LocalFileSnapshot : ILocalFiles
{
    public static readonly LocalFileSnapshot Empty = new([]);

    readonly HashSet<PackageFile> files;

    public LocalFileSnapshot(IEnumerable<PackageFile> files) => this.files = new HashSet<PackageFile>(files);

    public int Count => files.Count;

    public bool Exists(string package, string file) => files.Contains(new PackageFile(package, file));

    /// <summary>
    /// Lists the files one level below each folder of <paramref name="dataFolder"/> (a package's files lie
    /// in the folder named by its id). A folder that cannot be read counts as empty.
    /// </summary>
    public static LocalFileSnapshot Scan(string dataFolder)
    {
        var found = new List<PackageFile>();
        try
        {
            if (!Directory.Exists(dataFolder)) return Empty;
            foreach (var folder in Directory.EnumerateDirectories(dataFolder))
            {
                string package = Path.GetFileName(folder);
                try
                {
                    foreach (var file in Directory.EnumerateFiles(folder)) found.Add(new PackageFile(package, Path.GetFileName(file)));
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return new LocalFileSnapshot(found);
    }
}
