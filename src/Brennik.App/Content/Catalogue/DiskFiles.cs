namespace Brennik.App.Content;

/// <summary>The data folder as it is at the moment of asking (the live records' view).</summary>
internal sealed class DiskFiles : ILocalFiles
{
    public static readonly DiskFiles Instance = new();

    public bool Exists(string package, string file) => Paths.FileExists(Paths.GetSavePath(package + "/" + file));
}
