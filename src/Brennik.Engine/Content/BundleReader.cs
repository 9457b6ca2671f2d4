/*
 * Turns a zip stream into a Bundle that is not yet registered as loaded. Read indexes the entries,
 * parses the manifest, checks each listing against the zip, then unpacks and builds the assets,
 * and last calls Fill on the object trees. The values dictionary collects the built assets and
 * answers the trees' references. ReadEntry unpacks each entry under the size limits and adds it to
 * one running total, the manifest included. Nothing is kept between calls.
 */
using System.IO.Compression;
using Brennik.Engine.Scene;

namespace Brennik.Engine.Content;

/// <summary>
/// Reads a bundle whole: checks every entry name, reads the manifest, loads every asset through its
/// type's loader and builds every template and scene, resolving their references. Either the whole
/// bundle loads or it fails with one error text. Touches no running scene, so it runs on a worker.
/// </summary>
internal static class BundleReader
{
    public static Bundle Read(Stream stream, string? filePath, BundleReadOptions options)
    {
        ZipArchive zip;
        // The stream stays open when the archive closes, because the caller owns it.
        try { zip = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: true); }
        catch (Exception ex) when (ex is InvalidDataException or IOException or ArgumentException or NotSupportedException)
        {
            throw new ContentException("not a readable bundle (corrupt or truncated zip): " + ex.Message);
        }
        // The central directory may be read only when the entries are first asked for.
        try { _ = zip.Entries.Count; }
        catch (Exception ex) when (ex is InvalidDataException or IOException or ArgumentException or NotSupportedException)
        {
            // The using block below is not entered on this path, so the archive has to be closed
            // here.
            zip.Dispose();
            throw new ContentException("not a readable bundle (corrupt or truncated zip): " + ex.Message);
        }
        using (zip)
        {
            // Paths match by exact case, unlike asset names, so a manifest path must be spelled
            // just as its entry is.
            var entries = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
            foreach (var entry in zip.Entries)
            {
                // Entries the manifest does not list are checked too, so one bad name refuses the
                // whole bundle.
                if (CheckEntryName(entry.FullName) is { } why) throw new ContentException("refused entry '" + entry.FullName + "': " + why);
                if (!entries.TryAdd(entry.FullName, entry)) throw new ContentException("refused entry '" + entry.FullName + "': it appears twice");
            }
            if (!entries.TryGetValue(BundleManifest.EntryName, out var manifestEntry)) throw new ContentException("no " + BundleManifest.EntryName + " in the bundle");
            long total = 0;
            var manifest = BundleManifest.Parse(ReadEntry(manifestEntry, options, ref total));

            // Names are lowered with ToLowerInvariant at each write and lookup. A key built any
            // other way would miss, and the last step of Read would throw on it.
            var values = new Dictionary<(string Type, string Name), object>();
            var infos = new List<(BundleAssetInfo Info, AssetType Type)>();
            // This pass unpacks no asset, so a bad listing fails before the costly work starts.
            foreach (var a in manifest.Assets)
            {
                var type = options.Assets.Find(a.Type) ?? throw new ContentException("asset '" + a.Name + "' has the unknown type '" + a.Type + "'");
                if (Bundle.CheckAssetName(a.Name) is { } bad) throw new ContentException("asset '" + a.Name + "': " + bad);
                if (!entries.TryGetValue(a.Path, out var assetEntry)) throw new ContentException("asset '" + a.Name + "': its entry '" + a.Path + "' is missing");
                if (a.Size >= 0 && a.Size != assetEntry.Length)
                    throw new ContentException("asset '" + a.Name + "': the manifest says " + a.Size + " bytes, its entry holds " + assetEntry.Length);
                // The same name under two types is allowed. Within one type, "Logo" and "logo"
                // would share a key in values and the later would replace the earlier.
                if (infos.Any(x => x.Info.Type == a.Type && string.Equals(x.Info.Name, a.Name, StringComparison.OrdinalIgnoreCase)))
                    throw new ContentException("asset '" + a.Name + "' (" + a.Type + ") is listed twice");
                // The real length replaces the stated one, so a size of -1 does not reach the
                // finished manifest.
                infos.Add((a with { Size = assetEntry.Length }, type));
            }

            // Plain assets first: trees may refer to them.
            var trees = new List<(BundleAssetInfo Info, ObjectTreeReader Reader)>();
            try
            {
                // The lookup reads values at the moment it is called, so it sees what has been
                // built by then. The bundle's own asset wins over one of the same type and name
                // from OtherAssets.
                var treeOptions = (string source) => new ObjectTreeOptions
                {
                    Components = options.Components,
                    Source = source,
                    ResolveAsset = r => values.TryGetValue((r.Type, r.Name.ToLowerInvariant()), out var v) ? v : options.OtherAssets?.Invoke(r),
                };
                foreach (var (info, type) in infos)
                {
                    var data = ReadEntry(entries[info.Path], options, ref total);
                    // A type without a loader is an object tree: a template when its type says so,
                    // otherwise a scene.
                    if (type.Loader != null)
                    {
                        object value;
                        // A null result is thrown as an exception here so that the catch below
                        // adds the asset's type and name to it. A ContentException passes through
                        // with its own text.
                        try { value = type.Loader(new AssetLoadContext(info.Name, info.Type, info.Path, data, manifest.Name)) ?? throw new InvalidDataException("the loader made nothing"); }
                        catch (Exception ex) when (ex is not ContentException) { throw new ContentException(info.Type + " '" + info.Name + "': " + ex.Message); }
                        values[(info.Type, info.Name.ToLowerInvariant())] = value;
                        continue;
                    }
                    var reader = ObjectTreeReader.Build(data, treeOptions(info.Type + " '" + info.Name + "'"));
                    trees.Add((info, reader));
                    if (info.Type == AssetTypeRegistry.Template)
                    {
                        // The one top object itself becomes the asset's value, so neither zero nor
                        // two would do.
                        if (reader.Tops.Count != 1) throw new ContentException("template '" + info.Name + "' has " + reader.Tops.Count + " top objects, not one");
                        values[(info.Type, info.Name.ToLowerInvariant())] = reader.Tops[0];
                    }
                    else
                    {
                        // A scene may have many top objects; one holder lets Bundle copy or
                        // destroy them together. The scene's name comes from its path, not its
                        // asset name: "scenes/Orvex.scene" gives "Orvex".
                        var holder = new SceneObject("<scene " + info.Name + ">");
                        foreach (var top in reader.Tops) top.SetParent(holder);
                        values[(info.Type, info.Name.ToLowerInvariant())] = new SceneAsset(Bundle.SceneNameOf(info.Path), info.Path, holder);
                    }
                }
                // Runs only after the loop has stored all assets, so a lookup made from here also
                // finds those listed later in the manifest.
                foreach (var (_, reader) in trees) reader.Fill();
            }
            finally
            {
                foreach (var (_, reader) in trees) reader.Dispose();
            }
            manifest = new BundleManifest { Name = manifest.Name, Kind = manifest.Kind, Format = manifest.Format, Assets = infos.Select(x => x.Info).ToList() };
            return new Bundle(manifest, filePath, infos.Select(x => (x.Info, values[(x.Info.Type, x.Info.Name.ToLowerInvariant())])).ToList());
        }
    }

    /// <summary>Null for a safe relative entry name, else why it is refused.</summary>
    internal static string? CheckEntryName(string name)
    {
        if (name.Length == 0) return "an empty name";
        if (name[0] is '/' or '\\' || (name.Length >= 2 && name[1] == ':')) return "a rooted path";
        if (name.Contains('\\')) return "a backslash in the path";
        foreach (char c in name) if (char.IsControl(c)) return "a control character in the path";
        // Only whole steps are compared: "a/../b" is refused, "a..b" passes, and so does a folder
        // entry such as "scenes/", whose last step is empty.
        foreach (var part in name.Split('/'))
            if (part is ".." or ".") return "a '..' or '.' step in the path";
        return null;
    }

    const int InitialBuffer = 1 << 20;

    static byte[] ReadEntry(ZipArchiveEntry entry, BundleReadOptions options, ref long total)
    {
        // The array limit holds even when the options allow more, since an entry is unpacked into
        // a single byte array.
        if (entry.Length > options.MaxEntryBytes || entry.Length > Array.MaxLength) throw new ContentException("entry '" + entry.FullName + "' unpacks to " + entry.Length + " bytes, more than the limit");
        // Counted before unpacking, so the total limit stops an entry before its bytes are read.
        // An entry listed by two assets counts twice.
        total += entry.Length;
        if (total > options.MaxTotalBytes) throw new ContentException("the bundle unpacks to more than " + options.MaxTotalBytes + " bytes");
        try
        {
            // The stated size is only a claim: a few bytes of zip can state hundreds of megabytes, so the
            // buffer grows with what actually arrives instead of being taken whole up front.
            var data = new byte[Math.Min(entry.Length, InitialBuffer)];
            using var s = entry.Open();
            int read = 0;
            while (read < entry.Length)
            {
                // Doubles up to the stated length: a 3 MiB entry goes from 1 to 2 to 3 MiB. The
                // array therefore ends at exactly the entry's length and needs no trimming.
                // Multiplying as long avoids int overflow.
                if (read == data.Length) Array.Resize(ref data, (int)Math.Min(entry.Length, (long)data.Length * 2));
                int n = s.Read(data, read, data.Length - read);
                // The buffer has room at this point, so zero bytes can only mean the end of the
                // data; a short read just goes round again.
                if (n == 0) throw new ContentException("entry '" + entry.FullName + "' is truncated");
                read += n;
            }
            // More bytes than the directory says: the entry is not what it claims to be.
            if (s.ReadByte() != -1) throw new ContentException("entry '" + entry.FullName + "' is longer than its stated size");
            return data;
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException)
        {
            throw new ContentException("entry '" + entry.FullName + "' is corrupt: " + ex.Message);
        }
    }
}
