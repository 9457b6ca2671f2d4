using System.Globalization;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;

namespace Brennik.App.Content;

/// <summary>
/// One game's package: its catalogue data, its parts with their files, and the sums over them that the
/// game browser shows. The list merge creates and updates these records; nothing else copies them.
/// </summary>
public sealed class PackageData
{
    public string id = "";
    public string section = "";
    public string title = "";
    public int prio;
    public List<PackagePart> parts = new();
    /// <summary>Still named by the list being merged.</summary>
    public bool keep = true;
    /// <summary>True until the package was read from the saved list.</summary>
    public bool isNew = true;
    public bool hasFAQ;

    // ---------------------------------------------------------------- list lines

    /// <summary>
    /// Reads one package line of a list of version <paramref name="_version"/> and merges it in. A line
    /// that is refused (see <see cref="PackageLine"/>) changes nothing and answers false.
    /// </summary>
    public bool SetData(string? _data, ListType _dataType, int _version)
    {
        if (string.IsNullOrEmpty(_data)) return false;
        var line = PackageLine.Parse(_data, _version, out string? error);
        if (line == null)
        {
            Log.Error("PackageData.SetData: line skipped (" + error + "): " + Shorten(_data));
            return false;
        }
        foreach (var note in line.Notes) Log.Error(note);
        Apply(line, _dataType, FileRecords.Current);
        return true;
    }

    internal static string Shorten(string text) => text.Length <= 120 ? text : text.Substring(0, 120) + "…";

    internal void Apply(PackageLine line, ListType dataType, ILocalFiles files, FileIndex? index = null)
    {
        if (dataType == ListType.saved) isNew = false;
        bool fromServer = dataType != ListType.saved;
        // Texts the record holds already stay the same strings (see PackageResource.Kept).
        id = PackageResource.Kept(id, line.Id);
        if (dataType != ListType.bundles)
        {
            if (line.Section != null) section = PackageResource.Kept(section, line.Section);
            title = PackageResource.Kept(title, line.Title);
        }
        if (line.Prio is int p) prio = p;
        // One lookup per file (FileIndex) instead of a scan of every part: a package of tens of thousands of files
        // took quadratic time.
        int listed = 0;
        foreach (var source in line.Parts) listed += source.Resources.Count;
        index ??= new FileIndex();
        index.Fill(parts, listed);
        if (parts.Capacity < line.Parts.Count) parts.Capacity = line.Parts.Count;
        for (int i = 0; i < line.Parts.Count; i++)
        {
            var source = line.Parts[i];
            if (i < parts.Count)
            {
                // The bundle list carries no part titles; an empty one there does not wipe the catalogue's.
                if (dataType != ListType.bundles || source.Title.Length > 0) parts[i].title = PackageResource.Kept(parts[i].title, source.Title);
                parts[i].keep = true;
            }
            else
            {
                var added = new PackagePart(source.Title);
                added.resources.Capacity = source.Resources.Count;
                parts.Add(added);
            }
            foreach (var r in source.Resources)
                AddResource(fromServer, r.FileName, r.Size, r.Type, r.Checksum1, r.Checksum2, i, files, index);
        }
        keep = true;
    }

    /// <summary>
    /// The live package this record is a copy of, for the plan of the merge that made the copy (see
    /// <see cref="CatalogueRecords.Copy"/>); null for a record the merge made and for the live objects.
    /// </summary>
    internal PackageData? origin;

    /// <summary>The place of <see cref="origin"/> in the package list it was copied from.</summary>
    internal int originIndex = -1;

    /// <summary>A copy of the record with copies of its parts and files, tied to no queue (see <see cref="ListMerge"/>).</summary>
    internal PackageData CopyRecord() => CopyRecord(this, -1, false, out _);

    /// <summary>
    /// <see cref="CopyRecord()"/> remembering where it came from: <paramref name="from"/> at
    /// <paramref name="index"/> (each file its own original), or with <paramref name="inherit"/> the
    /// origins this record holds itself (a copy of a copy leads back to the live objects). Also answers
    /// whether no two files of the package share a name (<paramref name="namesUnique"/>).
    /// </summary>
    internal PackageData CopyRecord(PackageData? from, int index, bool inherit, out bool namesUnique)
    {
        var copy = new PackageData
        {
            id = id, section = section, title = title, prio = prio, keep = keep, isNew = isNew, hasFAQ = hasFAQ,
            origin = inherit ? origin : from, originIndex = inherit ? originIndex : index,
        };
        copy.parts.Capacity = parts.Count;
        int files = 0;
        foreach (var part in parts)
        {
            var partCopy = new PackagePart(part.title) { keep = part.keep };
            partCopy.resources.Capacity = part.resources.Count;
            foreach (var r in part.resources) partCopy.resources.Add(r.CopyRecord(inherit ? r.origin : from == null ? null : r));
            copy.parts.Add(partCopy);
            files += part.resources.Count;
        }
        // Only the originals themselves are asked: a copy of a copy keeps the answer given for them.
        namesUnique = inherit || copy.NamesUnique(files);
        return copy;
    }

    /// <summary>Whether no two of the package's <paramref name="files"/> files share a name (a scan for a few, a set for many).</summary>
    bool NamesUnique(int files)
    {
        if (files <= 1) return true;
        if (files > 32)
        {
            var seen = new HashSet<string>(files, StringComparer.Ordinal);
            foreach (var part in parts)
                foreach (var r in part.resources)
                    if (!seen.Add(r.filename)) return false;
            return true;
        }
        // A few files: each compared with the ones before it (the copy's own objects, just made).
        for (int p = 0; p < parts.Count; p++)
        {
            var files1 = parts[p].resources;
            for (int i = 0; i < files1.Count; i++)
            {
                string name = files1[i].filename;
                for (int q = 0; q <= p; q++)
                {
                    var files2 = parts[q].resources;
                    int end = q == p ? i : files2.Count;
                    for (int k = 0; k < end; k++)
                    {
                        string other = files2[k].filename;
                        if (other.Length == name.Length && string.Equals(other, name, StringComparison.Ordinal)) return false;
                    }
                }
            }
        }
        return true;
    }

    /// <summary>The package line of the saved list, its texts escaped (<see cref="SavedText"/>).</summary>
    public string GetSaveData()
    {
        var writer = new SavedCopyWriter(256);
        try
        {
            WriteSaveData(ref writer);
            return writer.ToText();
        }
        finally { writer.Dispose(); }
    }

    static readonly string[] typeNames = Enum.GetNames<ResourceType>();

    /// <summary>Writes <see cref="GetSaveData"/> without a string per field (the saved copy of a large catalogue).</summary>
    internal void WriteSaveData(ref SavedCopyWriter w)
    {
        // Texts are escaped (see SavedText): a title from an older list form may hold a separator.
        w.Escaped(id);
        w.Char('|');
        w.Escaped(section);
        w.Char('|');
        w.Escaped(title);
        w.Char('|');
        w.Number(prio);
        w.Char('|');
        w.Number(parts.Count);
        foreach (var part in parts)
        {
            w.Char('¬');
            w.Number(part.resources.Count);
            w.Char('|');
            w.Escaped(part.title);
            w.Char('|');
            foreach (var r in part.resources)
            {
                w.Plain((uint)r.type < (uint)typeNames.Length ? typeNames[(int)r.type] : r.type.ToString());
                w.Char('|');
                w.Escaped(r.filename);
                w.Char('|');
                w.Number(r.size);
                w.Char('|');
                w.Escaped(r.checksum1);
                w.Char('|');
                w.Escaped(r.checksum2);
                w.Char('|');
            }
        }
    }

    // ---------------------------------------------------------------- merge

    /// <summary>
    /// Adds or updates one file. From the server, a known file takes the new checksums and moves to the
    /// part the server now lists it in (its local copy and state stay); from the saved list, a known file
    /// is left as it is.
    /// </summary>
    public void AddResource(bool _fromServer, string _filename, ulong _size, ResourceType _type, string _checksum1, string _checksum2, int _part) =>
        AddResource(_fromServer, _filename, _size, _type, _checksum1, _checksum2, _part, FileRecords.Current);

    internal void AddResource(bool _fromServer, string _filename, ulong _size, ResourceType _type, string _checksum1, string _checksum2, int _part, ILocalFiles files,
        FileIndex? index = null)
    {
        if (_part < 0) return;
        while (parts.Count <= _part) parts.Add(new PackagePart(""));
        if (index == null)
        {
            index = new FileIndex();
            index.Fill(parts, 0);
        }
        if (index.TryGetValue(_filename, out var hit))
        {
            var (p, found) = hit;
            if (!_fromServer)
            {
                found.keep = true;
                return;
            }
            // The server's kind counts: a kept wrong one (from a damaged saved copy or an earlier list)
            // would, say, show a language file as a picture, fail to decode it and fetch it again forever.
            if (found.type != _type)
            {
                found.type = _type;
                // A link has no local copy to wait for; a missing one could never be fetched.
                if (_type == ResourceType.linkToManual && found.state == ResourceState.missing) found.state = ResourceState.ready;
            }
            found.UpdateData(_checksum1, _checksum2, _size, files.Of(id, _filename, _checksum2));
            if (p != _part)
            {
                parts[p].resources.Remove(found);
                parts[_part].resources.Add(found);
                index.Set(_filename, _part, found);
            }
            found.keep = true;
            return;
        }
        var added = new PackageResource(id, _filename, _size, _type, _checksum1, _checksum2, files.Of(id, _filename, _checksum2));
        parts[_part].resources.Add(added);
        index.Set(_filename, _part, added);
    }

    /// <summary>Marks the package, its parts and files as named by the list being merged, unchanged.</summary>
    internal void KeepAsItIs()
    {
        keep = true;
        foreach (var part in parts)
        {
            part.keep = true;
            foreach (var r in part.resources) r.keep = true;
        }
    }

    /// <summary>Marks the package, its parts and files as not named yet by the list being merged.</summary>
    public void Unkeep()
    {
        keep = false;
        foreach (var part in parts)
        {
            part.keep = false;
            foreach (var r in part.resources) r.keep = false;
        }
    }

    /// <summary>Deletes and forgets the files the merge did not name (all of them when the package itself was not named). Parts stay.</summary>
    public void Cleanup()
    {
        var removed = new List<PackageResource>();
        Forget(removed, null);
        foreach (var r in removed) r.Delete();
        if (!keep) RemoveFolderIfEmpty(id);
    }

    /// <summary>
    /// The clean-up's decision without touching the disk: takes the files the merge did not keep out of
    /// their parts into <paramref name="removed"/>; the log lines go to <paramref name="messages"/> when
    /// given, else to the log.
    /// </summary>
    internal void Forget(List<PackageResource> removed, List<(LogLevel Level, string Message)>? messages)
    {
        foreach (var part in parts)
        {
            for (int i = part.resources.Count - 1; i >= 0; i--)
            {
                var r = part.resources[i];
                if (keep && r.keep) continue;
                if (r.state != ResourceState.missing)
                {
                    string line = "PackageData.Cleanup: " + id + "/" + r.filename;
                    if (messages != null) messages.Add((LogLevel.Info, line)); else Log.Info(line);
                }
                removed.Add(r);
                part.resources.RemoveAt(i);
            }
        }
    }

    /// <summary>Removes the folder of package <paramref name="packageId"/> when nothing is left in it.</summary>
    internal static void RemoveFolderIfEmpty(string packageId)
    {
        string folder = Paths.GetSavePath(packageId);
        if (folder.Length == 0) return;
        try
        {
            if (Directory.Exists(folder) && !Directory.EnumerateFileSystemEntries(folder).Any()) Directory.Delete(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    // ---------------------------------------------------------------- downloads

    public bool Download(int _part, DownloadUpdateDelegate? _callback) => Download(_part, true, _callback);

    /// <summary>Queues the files of part <paramref name="_part"/> (every part when negative); only the standard files unless <paramref name="_all"/>.</summary>
    public bool Download(int _part, bool _all, DownloadUpdateDelegate? _callback)
    {
        bool any = false;
        for (int p = 0; p < parts.Count; p++)
        {
            if (_part >= 0 && p != _part) continue;
            foreach (var r in parts[p].resources)
            {
                if (!PackageResource.IsDownloadType(r.type)) continue;
                if (!_all && !PackageResource.IsMandatoryType(r.type)) continue;
                if (r.Download(_callback)) any = true;
            }
        }
        return any;
    }

    /// <summary>Deletes the user's downloads of part <paramref name="_part"/> (every part when negative), keeps the standard files, and forgets the tutorial progress.</summary>
    public void RemoveDownloads(int _part)
    {
        for (int p = 0; p < parts.Count; p++)
        {
            if (_part >= 0 && p != _part) continue;
            foreach (var r in parts[p].resources)
                if (!PackageResource.IsMandatoryType(r.type)) r.Delete();
        }
        Runtime.Current?.Settings.DeleteKey("watched_steps_" + id);
    }

    // ---------------------------------------------------------------- queries

    /// <summary>The file named <paramref name="_filename"/> in any part, or null.</summary>
    public PackageResource? FindFile(string _filename)
    {
        foreach (var part in parts)
            if (part.FindResource(_filename) is { } found) return found;
        return null;
    }

    /// <summary>The first file of <paramref name="_type"/>, part by part, or null.</summary>
    public PackageResource? GetResourceOfType(ResourceType _type)
    {
        foreach (var part in parts)
            foreach (var r in part.resources)
                if (r.type == _type) return r;
        return null;
    }

    /// <summary>
    /// Sizes over the downloadable files that are not standard files: an old file counts as downloaded
    /// and as to be downloaded; a file in progress counts with the bytes received so far.
    /// </summary>
    public void GetSizes(out ulong _downloaded, out ulong _toDownload, out ulong _total, bool _ignoreStandardResources)
    {
        _downloaded = _toDownload = _total = 0;
        foreach (var part in parts)
        {
            foreach (var r in part.resources)
            {
                if (!PackageResource.IsDownloadType(r.type) || PackageResource.IsMandatoryType(r.type)) continue;
                _total = Add(_total, r.size);
                if (r.state is ResourceState.old or ResourceState.missing or ResourceState.downloading) _toDownload = Add(_toDownload, r.size);
                if (r.state is ResourceState.ready or ResourceState.old) _downloaded = Add(_downloaded, r.size);
                if (r.state == ResourceState.downloading) _downloaded = Add(_downloaded, r.sizeDownloaded);
            }
        }
    }

    // Sizes come from the server; a sum that wrapped would show a huge package as nearly empty, or done.
    static ulong Add(ulong a, ulong b) => a > ulong.MaxValue - b ? ulong.MaxValue : a + b;

    /// <summary>Which states occur among the files (the standard files left out when asked).</summary>
    public void GetFileStates(out bool _downloading, out bool _missing, out bool _old, out bool _ready, bool _ignoreStandardResources)
    {
        _downloading = _missing = _old = _ready = false;
        foreach (var part in parts)
        {
            foreach (var r in part.resources)
            {
                if (_ignoreStandardResources && PackageResource.IsMandatoryType(r.type)) continue;
                switch (r.state)
                {
                    case ResourceState.downloading: _downloading = true; break;
                    case ResourceState.missing: _missing = true; break;
                    case ResourceState.old: _old = true; break;
                    case ResourceState.ready: _ready = true; break;
                }
                if (_downloading && _missing && _old && _ready) return;
            }
        }
    }

    /// <summary>File names of the non-standard files in state old.</summary>
    public List<string> GetOldFiles() => FilesIn(ResourceState.old);

    /// <summary>File names of the non-standard files in state missing.</summary>
    public List<string> GetMissingFiles() => FilesIn(ResourceState.missing);

    List<string> FilesIn(ResourceState wanted)
    {
        var list = new List<string>();
        foreach (var part in parts)
            foreach (var r in part.resources)
                if (r.state == wanted && !PackageResource.IsMandatoryType(r.type)) list.Add(r.filename);
        return list;
    }
}
