namespace Brennik.App.Content;

/// <summary>One file in the download queue.</summary>
public sealed class Download
{
    static long serial;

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
        tempPath = PartialFiles.PathFor(_pathLocal, Interlocked.Increment(ref serial));
    }

    /// <summary>Gives the entry a temporary name of its own again, after a request that may still be winding down was given up on the old one.</summary>
    internal void RenewTempPath() => tempPath = PartialFiles.PathFor(pathLocal, Interlocked.Increment(ref serial));

    /// <summary>Expected size; stored, not used by the queue.</summary>
    public ulong bytes;

    /// <summary>Full server address.</summary>
    public string pathServer;

    /// <summary>Full local path; a new version appears there only once its checksum matched, in one rename over the old one.</summary>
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

    /// <summary>Failed attempts since the last one that was cut off by going offline; sets the pause before the next.</summary>
    public int failuresInRow;

    /// <summary>Where the body is written while it arrives (see <see cref="PartialFiles"/>).</summary>
    public string tempPath;

    /// <summary>
    /// The validator (entity tag or Last-Modified) of the answer whose bytes are in <see cref="tempPath"/>,
    /// kept after a broken connection so the next attempt can ask for the rest; null means start over.
    /// </summary>
    public string? resumeValidator;

    /// <summary>The whole file's length as the answer behind <see cref="resumeValidator"/> announced it; -1 when unknown.</summary>
    public long resumeTotal = -1;
}
