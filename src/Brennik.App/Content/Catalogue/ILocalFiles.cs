namespace Brennik.App.Content;

/// <summary>
/// What the list merge may know about the device: whether a package's file has a local copy below the
/// data folder. The merge asks nothing else of the disk, so it runs the same against the real folder,
/// a snapshot taken before it started, or no files at all.
/// </summary>
public interface ILocalFiles
{
    bool Exists(string package, string file);
}
