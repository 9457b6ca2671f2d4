namespace Brennik.App.Browser;

/// <summary>One banner: its version (a larger date replaces the picture), the address a tap opens and its picture's file name.</summary>
public sealed class NewsEntry
{
    public long date;
    public string link = "";
    public string picName = "";

    /// <summary>The picture is stored on the device.</summary>
    public bool saved;

    /// <summary>Named by the list read last.</summary>
    public bool keep;

    /// <summary>Failed picture downloads in this run; the picture is given up after a few.</summary>
    public int failures;
}
