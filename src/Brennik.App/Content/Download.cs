namespace Brennik.App.Content;

/// <summary>One file in the download queue.</summary>
public sealed class Download
{
    /// <summary>Suffix of the temporary file a download is written to before its checksum matched.</summary>
    public const string TempSuffix = ".download";

    static long serial;

    /// <summary>
    /// Whether <paramref name="fileName"/> is one of the queue's temporary names ("NAME.N.download").
    /// A package file of the catalogue may itself end in ".download"; only the full form is ours.
    /// </summary>
    public static bool IsTempName(string fileName)
    {
        if (!fileName.EndsWith(TempSuffix, StringComparison.Ordinal)) return false;
        int end = fileName.Length - TempSuffix.Length;
        int dot = fileName.LastIndexOf('.', end - 1);
        if (dot <= 0 || dot == end - 1) return false;
        for (int i = dot + 1; i < end; i++)
            if (fileName[i] is < '0' or > '9') return false;
        return true;
    }

    public Download(string _pathServer, string _pathLocal, string _packageID, string _checksum, ulong _bytes, DownloadUpdateDelegate? _callback)
    {
        pathServer = _pathServer;
        pathLocal = _pathLocal;
        packageID = _packageID;
        checksum = _checksum;
        bytes = _bytes;
        callback = _callback;
        // Each queue entry gets its own temporary name, so a request that is still winding down after a
        // cancel can never write into or delete the file of a later entry for the same target.
        tempPath = _pathLocal + "." + Interlocked.Increment(ref serial).ToString(System.Globalization.CultureInfo.InvariantCulture) + TempSuffix;
    }

    /// <summary>Expected size; stored, not used by the queue.</summary>
    public ulong bytes;

    /// <summary>Full server address.</summary>
    public string pathServer;

    /// <summary>Full local path; the file appears there only once its checksum matched.</summary>
    public string pathLocal;

    /// <summary>Expected Base64 MD5 of the whole file.</summary>
    public string checksum;

    /// <summary>Progress receiver; may be null.</summary>
    public DownloadUpdateDelegate? callback;

    public string packageID;

    /// <summary>Whether it was queued with high priority (directly behind the running file).</summary>
    public bool highPrio;

    /// <summary>Attempts started so far; 0 while queued.</summary>
    public int numAttempts;

    /// <summary>Where the body is written while it arrives, next to <see cref="pathLocal"/>.</summary>
    public string tempPath;

    /// <summary>
    /// The validator (entity tag or Last-Modified) of the answer whose bytes are in <see cref="tempPath"/>,
    /// kept after a broken connection so the next attempt can ask for the rest; null means start over.
    /// </summary>
    public string? resumeValidator;

    /// <summary>The whole file's length as the answer behind <see cref="resumeValidator"/> announced it; -1 when unknown.</summary>
    public long resumeTotal = -1;
}
