namespace Brennik.App.Content;

/// <summary>What a screen following a game's download tells the user while the bar stands still.</summary>
public enum DownloadNote
{
    /// <summary>Files are arriving (or about to): nothing to say beyond the bar.</summary>
    Arriving,
    /// <summary>The server failed the game's current file; the queue waits and tries again.</summary>
    Retrying,
    /// <summary>The device is offline; the queue waits until it is back.</summary>
    Offline,
    /// <summary>The game is not complete and the queue holds none of its files: a file ran out of attempts.</summary>
    GaveUp,
}

/// <summary>The one rule for <see cref="DownloadNote"/>, shared by the list's download panel and the detail screen.</summary>
public static class DownloadNotes
{
    /// <summary>The note for <paramref name="package"/>'s download as the queue stands now; allocates nothing.</summary>
    public static DownloadNote For(PackageData? package)
    {
        if (package == null) return DownloadNote.Arriving;
        var current = Downloader.Current;
        if (current != null && current.packageID == package.id)
        {
            if (Downloader.downloadStatus == DownloadStatus.wait) return DownloadNote.Offline;
            return current.failuresInRow > 0 ? DownloadNote.Retrying : DownloadNote.Arriving;
        }
        return QueueHolds(package.id) ? DownloadNote.Arriving : DownloadNote.GaveUp;
    }

    /// <summary>The app text of a note (the bar's own line while files arrive).</summary>
    public static string Key(DownloadNote note) => note switch
    {
        DownloadNote.Retrying => "TXT_DOWNLOAD_RETRY",
        DownloadNote.Offline => "TXT_DOWNLOAD_OFFLINE",
        DownloadNote.GaveUp => "TXT_DOWNLOAD_FAILED",
        _ => "TXT_DOWNLOAD_INFO2",
    };

    static bool QueueHolds(string packageId)
    {
        var pending = Downloader.Pending;
        for (int i = 0; i < pending.Count; i++)
            if (pending[i].packageID == packageId) return true;
        return false;
    }
}
