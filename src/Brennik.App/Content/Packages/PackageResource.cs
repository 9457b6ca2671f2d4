using Brennik.Engine.Logging;

namespace Brennik.App.Content;

/// <summary>
/// One file of a package: where it lives on the server and on the device, its checksums and size, and
/// the state of its local copy. A newer server version waits in <see cref="checksum1New"/> and
/// <see cref="sizeNew"/> until its download ends.
/// </summary>
public sealed class PackageResource
{
    public string packagename;
    public string filename;
    /// <summary>Checksum of the version of the local copy; compared with the server's to detect updates.</summary>
    public string checksum1;
    /// <summary>Checksum the downloaded file must match (Base64 MD5).</summary>
    public string checksum2;
    public ulong size;
    public ResourceType type;
    public ResourceState state
    {
        get => (ResourceState)stateValue;
        set => stateValue = (byte)value;
    }

    // The state's few values in one byte: with it the record's fields fit in 80 bytes instead of 88.
    byte stateValue;

    public bool keep;
    public string checksum1New = "";
    public ulong sizeNew;

    /// <summary>The bytes received so far while the file is being fetched.</summary>
    public ulong sizeDownloaded
    {
        get => inUse?.BytesReceived ?? 0;
        set
        {
            if (value != 0 || inUse != null) InUse.BytesReceived = value;
        }
    }

    /// <summary>Who hears of the download's progress and end (the queue's caller).</summary>
    public DownloadUpdateDelegate? downloadCallback
    {
        get => inUse?.Callback;
        set
        {
            if (value != null || inUse != null) InUse.Callback = value;
        }
    }

    // The download checksum the queue was given: the file that arrives is checked against it.
    string queuedChecksum2 => inUse?.QueuedChecksum2 ?? "";

    /// <summary>
    /// What a file holds only once it is used: queued, fetched, or its local path asked for. A catalogue
    /// keeps every file of every game, and most are never fetched in a run: held inline, these five
    /// fields made each record of 96 bytes one of 136 (more for the collector to copy at each promotion).
    /// </summary>
    sealed class UseState
    {
        public DownloadUpdateDelegate? Callback;
        public ulong BytesReceived;
        public string QueuedChecksum2 = "";
        public string? SavePath;
        public string? SavePathRoot;
    }

    UseState? inUse;

    // Made once, by whichever thread asks first (a merge's worker may read the record meanwhile).
    UseState InUse => inUse ?? Interlocked.CompareExchange(ref inUse, new UseState(), null) ?? inUse;

    public PackageResource(string _packagename, string _filename, ulong _size, ResourceType _type, string _checksum1, string _checksum2)
        : this(_packagename, _filename, _size, _type, _checksum1, _checksum2, FileRecords.Current.Of(_packagename, _filename, _checksum2))
    {
    }

    /// <summary>
    /// A new file, with how its local copy stands against <paramref name="_checksum2"/> (the merge asks its
    /// <see cref="ILocalFiles"/>): ready only when the bytes are the listed ones; a copy of other bytes is
    /// old, of a version nobody knows, so the next list cannot take it for the current one.
    /// </summary>
    internal PackageResource(string _packagename, string _filename, ulong _size, ResourceType _type, string _checksum1, string _checksum2, LocalCopy _local)
    {
        packagename = _packagename;
        filename = _filename;
        size = _size;
        type = _type;
        checksum1 = _checksum1;
        checksum2 = _checksum2;
        keep = true;
        if (type == ResourceType.linkToManual || _local is LocalCopy.Matches or LocalCopy.Present) state = ResourceState.ready;
        else if (_local == LocalCopy.None)
        {
            // The listed version is the one to fetch, as a later list naming it again leaves it (UpdateData):
            // so a list that changes nothing leaves the file exactly as it is.
            state = ResourceState.missing;
            checksum1New = _checksum1;
            sizeNew = _size;
        }
        else
        {
            state = ResourceState.old;
            checksum1New = _checksum1;
            sizeNew = _size;
            checksum1 = "";
        }
    }

    /// <summary>The live file this record is a copy of, for the plan of the merge that made it (see <see cref="PackageData.origin"/>).</summary>
    internal PackageResource? origin;

    /// <summary>A copy of the record's data, without the queue's callback; <paramref name="from"/> is the live file it stands for.</summary>
    internal PackageResource CopyRecord(PackageResource? from = null) => new(packagename, filename, size, type, checksum1, checksum2, LocalCopy.None)
    {
        origin = from,
        state = state,
        sizeDownloaded = sizeDownloaded,
        keep = keep,
        checksum1New = checksum1New,
        sizeNew = sizeNew,
    };

    /// <summary>Takes over the merged data of <paramref name="record"/>; the queue's callback and the bytes received stay.</summary>
    internal void TakeRecord(PackageResource record)
    {
        type = record.type;
        size = record.size;
        checksum1 = record.checksum1;
        checksum2 = record.checksum2;
        state = record.state;
        keep = record.keep;
        checksum1New = record.checksum1New;
        sizeNew = record.sizeNew;
    }

    /// <summary>Full address on the server (follows the current server address and test mode).</summary>
    public string serverPath => Paths.GetWebFileName(IsOsDependent(type), filename, packagename);

    /// <summary>Local path below the data folder; empty when the names are not plain segments.</summary>
    public string savePath
    {
        get
        {
            string root = Paths.persistentDataPath;
            var use = InUse;
            string? path = use.SavePath;
            if (!ReferenceEquals(root, use.SavePathRoot) || path == null)
            {
                path = Paths.GetSavePath(packagename + "/" + filename);
                use.SavePath = path;
                use.SavePathRoot = root;
            }
            return path;
        }
    }

    bool LocalFileExists => Paths.FileExists(savePath);

    // ---------------------------------------------------------------- type classes

    static readonly string[] typeNames = Enum.GetNames<ResourceType>();

    /// <summary>The type whose name equals <paramref name="_name"/> exactly; <c>undef</c> for anything else.</summary>
    public static ResourceType TypeFromString(string? _name)
    {
        if (string.IsNullOrEmpty(_name)) return ResourceType.undef;
        for (int i = 0; i < typeNames.Length; i++)
        {
            if (string.Equals(typeNames[i], _name, StringComparison.Ordinal)) return (ResourceType)i;
        }
        return ResourceType.undef;
    }

    /// <summary>Every type except links is fetched.</summary>
    public static bool IsDownloadType(ResourceType _type) => _type != ResourceType.linkToManual;

    /// <summary>The standard files every listed game has: fetched after each list update, never removed by the user.</summary>
    public static bool IsMandatoryType(ResourceType _type) => _type is ResourceType.icon or ResourceType.iconMask or ResourceType.loca
        or ResourceType.faq or ResourceType.iconBig or ResourceType.iconMaskBig;

    /// <summary>The content bundles, which live in the platform folder on the server.</summary>
    public static bool IsOsDependent(ResourceType _type) => _type is ResourceType.locaBundle or ResourceType.sceneBundle or ResourceType.prefabBundle;

    /// <summary>The files the queue fetches first.</summary>
    public static bool IsHighPriority(ResourceType _type) => _type is ResourceType.icon or ResourceType.iconMask or ResourceType.loca or ResourceType.faq;

    public static bool IsImageType(ResourceType _type) => _type is ResourceType.icon or ResourceType.iconMask or ResourceType.image
        or ResourceType.iconBig or ResourceType.iconMaskBig;

    // ---------------------------------------------------------------- merge

    /// <summary>
    /// Merges newer server data. The download checksum is always taken; a different version checksum
    /// (or no local copy) makes the new values pending and the local copy old (or missing).
    /// </summary>
    public ResourceState UpdateData(string _checksum1, string _checksum2, ulong _size) =>
        UpdateData(_checksum1, _checksum2, _size, FileRecords.Current.Of(packagename, filename, _checksum2));

    internal ResourceState UpdateData(string _checksum1, string _checksum2, ulong _size, LocalCopy local)
    {
        // A text the record holds already stays the same string: the list's copy of it dies young
        // instead of living on beside the catalogue (for the collector, a record that changed).
        _checksum2 = Kept(checksum2, _checksum2);
        _checksum1 = Kept(checksum1New, Kept(checksum1, Kept(_checksum2, _checksum1)));
        checksum2 = _checksum2;
        // A link has no local copy to compare: an unchanged checksum keeps it as it is. Otherwise every
        // list update would mark it old, and since links are never fetched, its game would show an
        // update that can never be made and lose its start button.
        bool link = type == ResourceType.linkToManual;
        bool current = local is LocalCopy.Matches or LocalCopy.Present || link;
        if (checksum1.Length > 0 && string.Equals(checksum1, _checksum1, StringComparison.Ordinal) && current)
        {
            // The list names the version on disk again: a newer one announced by an earlier list and not
            // fetched yet is no longer wanted, or the file would stay old and be fetched for nothing.
            if (state == ResourceState.old)
            {
                state = ResourceState.ready;
                checksum1New = "";
                sizeNew = 0;
            }
            keep = true;
            return state;
        }
        if (local == LocalCopy.Matches && !link && state != ResourceState.downloading)
        {
            // The bytes on disk are the listed ones (fetched in another language's run, or recorded
            // under a version name this list spells differently): nothing to fetch.
            checksum1 = _checksum1;
            size = _size;
            checksum1New = "";
            sizeNew = 0;
            state = ResourceState.ready;
            keep = true;
            return state;
        }
        checksum1New = _checksum1;
        sizeNew = _size;
        if (local == LocalCopy.None) size = _size;
        if (state != ResourceState.downloading) state = local != LocalCopy.None || link ? ResourceState.old : ResourceState.missing;
        keep = true;
        return state;
    }

    /// <summary><paramref name="held"/> when it is the same text as <paramref name="given"/>, else <paramref name="given"/>.</summary>
    internal static string Kept(string held, string given) => string.Equals(held, given, StringComparison.Ordinal) ? held : given;

    /// <summary>
    /// An old copy whose bytes turned out to be the listed ones (read on a worker after the merge) is
    /// ready, with the version it was listed under. False when nothing changed.
    /// </summary>
    internal bool TakeVerifiedCopy()
    {
        if (state != ResourceState.old || type == ResourceType.linkToManual) return false;
        if (checksum1New.Length > 0)
        {
            checksum1 = checksum1New;
            size = sizeNew;
        }
        checksum1New = "";
        sizeNew = 0;
        state = ResourceState.ready;
        PackageList.NoteChange();
        return true;
    }

    // ---------------------------------------------------------------- download and delete

    /// <summary>
    /// Queues the file; false when it is ready or a link (nothing to fetch). An older local copy stays
    /// in place and usable until the new version has arrived and passed its check.
    /// </summary>
    public bool Download(DownloadUpdateDelegate? _callback)
    {
        if (state == ResourceState.ready || type == ResourceType.linkToManual) return false;
        string path = savePath;
        if (path.Length == 0) return false;
        sizeDownloaded = 0;
        downloadCallback = _callback;
        state = ResourceState.downloading;
        InUse.QueuedChecksum2 = checksum2;
        PackageList.NoteChange();
        Downloader.Download(serverPath, path, packagename, checksum2, size, OnDownloadUpdate, IsHighPriority(type));
        return true;
    }

    /// <summary>
    /// Progress and completion from the queue. A file that arrived is ready and takes its pending version.
    /// A download given up leaves an older copy old (its version stays, so it is fetched again later) and
    /// no copy missing.
    /// </summary>
    public void OnDownloadUpdate(ulong _bytes, string _packagename, bool _finished)
    {
        sizeDownloaded = _bytes;
        if (_finished)
        {
            // Progress alone changes nothing a merge reads; the end does.
            PackageList.NoteChange();
            bool arrived = _bytes > 0 || ArrivedEmpty();
            if (arrived && !string.Equals(queuedChecksum2, checksum2, StringComparison.Ordinal))
            {
                // A list announced a newer version while this one was on its way: the bytes that
                // arrived are whole and checked, but of the version asked for then. They stay usable as
                // an old copy of no known version, and the newer one, still pending, is queued at once
                // for whoever asked; to them this was an attempt that another follows.
                state = ResourceState.old;
                checksum1 = "";
                sizeDownloaded = 0;
                var callback = downloadCallback;
                Download(callback);
                callback?.Invoke(0, _packagename, false);
                return;
            }
            bool oldCopy = !arrived && LocalFileExists;
            state = arrived ? ResourceState.ready : oldCopy ? ResourceState.old : ResourceState.missing;
            if (!oldCopy)
            {
                if (checksum1New.Length > 0)
                {
                    checksum1 = checksum1New;
                    size = sizeNew;
                }
                checksum1New = "";
            }
            sizeDownloaded = 0;
        }
        downloadCallback?.Invoke(_bytes, _packagename, _finished);
    }

    /// <summary>
    /// Whether a finish with 0 bytes is an empty file that arrived: the queue moves only checked files into
    /// place, and an empty file at the place is the right one exactly when the file should be empty.
    /// </summary>
    bool ArrivedEmpty()
    {
        if (!string.Equals(checksum2, FileChecksum.EmptyMd5Base64, StringComparison.Ordinal)) return false;
        try { return new FileInfo(savePath) is { Exists: true, Length: 0 }; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    /// <summary>
    /// Removes the local copy; the state becomes missing even when the file could not be deleted. A link
    /// has no local copy and keeps its state: once missing it could never be fetched back, and its game
    /// would ask for a download that never ends.
    /// </summary>
    public void Delete()
    {
        if (state == ResourceState.missing || type == ResourceType.linkToManual) return;
        FileLane.Delete(savePath);
        sizeDownloaded = 0;
        state = ResourceState.missing;
        PackageList.NoteChange();
    }

    /// <summary>
    /// Decodes the local picture; the caller owns the result. A file that does not decode or is at most
    /// 8 pixels wide (a server error page saved as a picture, a cut download) is deleted and fetched again.
    /// </summary>
    public ResourceTexture? GetTexture()
    {
        if (state == ResourceState.downloading || !IsImageType(type)) return null;
        string path = savePath;
        if (!Paths.FileExists(path)) return null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("PackageResource.GetTexture: cannot read " + path + ": " + ex.Message);
            return null;
        }
        var texture = ResourceTexture.Decode(bytes);
        if (texture == null || texture.Width <= 8)
        {
            texture?.Dispose();
            Log.Warning("PackageResource.GetTexture: broken image " + path + ", downloading it again");
            Delete();
            Download(null);
            return null;
        }
        return texture;
    }
}
