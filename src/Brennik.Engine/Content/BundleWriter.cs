using System.IO.Compression;
using System.Text;
using Brennik.Engine.Scene;
using Brennik.Engine.Storage;

namespace Brennik.Engine.Content;

/// <summary>
/// Writes a bundle: "manifest.json" first, then each asset under its type's folder ("templates/",
/// "scenes/", "sounds/", …) in the order added. The same input gives the same bytes (fixed entry
/// times, stable order). Trees may refer to the bundle's own templates and to assets named through
/// <see cref="AddAsset(string, string, byte[], object?)"/> or <see cref="NameAsset"/>.
/// </summary>
public sealed class BundleWriter
{
    static readonly DateTimeOffset EntryTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);
    readonly List<Item> items = new();
    readonly Dictionary<object, AssetRef> names = new(ReferenceEqualityComparer.Instance);
    string? firstError;

    sealed record Item(string Name, string Type, string Path, byte[]? Data, IReadOnlyList<SceneObject>? Tree);

    public BundleWriter(string name, string kind = "")
    {
        Name = name;
        Kind = kind;
    }

    public string Name { get; }
    public string Kind { get; }
    public ComponentTypeRegistry Components { get; init; } = ComponentTypeRegistry.Default;
    public AssetTypeRegistry AssetTypes { get; init; } = AssetTypeRegistry.Default;

    /// <summary>Adds a template; its name is the root's name unless given.</summary>
    public BundleWriter AddTemplate(SceneObject root, string? name = null)
    {
        name ??= root.Name;
        if (Add(name, AssetTypeRegistry.Template, null, [root]) && !names.ContainsKey(root)) names[root] = new AssetRef(name, AssetTypeRegistry.Template);
        return this;
    }

    /// <summary>Adds a scene made of <paramref name="topObjects"/>.</summary>
    public BundleWriter AddScene(string name, IReadOnlyList<SceneObject> topObjects)
    {
        Add(name, AssetTypeRegistry.Scene, null, topObjects);
        return this;
    }

    /// <summary>
    /// Adds an asset of a registered type as its bytes (a sound, a picture, a clip). When trees refer to
    /// the asset's loaded value, pass that value as <paramref name="value"/> so the reference is saved by name.
    /// </summary>
    public BundleWriter AddAsset(string name, string type, byte[] data, object? value = null)
    {
        if (type is AssetTypeRegistry.Template or AssetTypeRegistry.Scene) { Fail("asset '" + name + "': add templates and scenes as object trees"); return this; }
        if (Add(name, type, data, null) && value != null) names[value] = new AssetRef(name, type);
        return this;
    }

    public BundleWriter AddText(string name, string text) => AddAsset(name, AssetTypeRegistry.Text, Encoding.UTF8.GetBytes(text));

    /// <summary>Names a value that trees refer to and that lives in another bundle.</summary>
    public BundleWriter NameAsset(object value, string name, string type)
    {
        names[value] = new AssetRef(name, type);
        return this;
    }

    bool Add(string name, string type, byte[]? data, IReadOnlyList<SceneObject>? tree)
    {
        if (Bundle.CheckAssetName(name) is { } bad) { Fail("asset '" + name + "': " + bad); return false; }
        var assetType = AssetTypes.Find(type);
        if (assetType == null) { Fail("asset '" + name + "': unknown type '" + type + "'"); return false; }
        if (items.Any(i => i.Type == type && string.Equals(i.Name, name, StringComparison.OrdinalIgnoreCase)))
        {
            Fail("asset '" + name + "' (" + type + ") is added twice");
            return false;
        }
        items.Add(new Item(name, type, assetType.Folder + "/" + name + assetType.Extension, data, tree));
        return true;
    }

    void Fail(string error) => firstError ??= error;

    /// <summary>The bundle's bytes, or null and an error text.</summary>
    public byte[]? ToBytes(out string? error)
    {
        using var memory = new MemoryStream();
        return WriteTo(memory, out error) ? memory.ToArray() : null;
    }

    /// <summary>Writes the bundle to <paramref name="path"/> (through a temporary file, so a failure leaves no half bundle).</summary>
    public bool WriteTo(string path, out string? error)
    {
        var bytes = ToBytes(out error);
        return bytes != null && SafeFile.TryWrite(path, bytes, out error);
    }

    public bool WriteTo(Stream stream, out string? error)
    {
        error = firstError;
        if (error != null) return false;
        var options = new ObjectTreeOptions
        {
            Components = Components,
            AssetNameOf = v => names.TryGetValue(v, out var r) ? r : null,
        };
        var payloads = new List<(Item Item, byte[] Data)>();
        foreach (var item in items)
        {
            byte[]? data = item.Data;
            if (item.Tree != null)
            {
                data = ObjectTree.Save(item.Tree, new ObjectTreeOptions { Components = options.Components, AssetNameOf = options.AssetNameOf, Source = item.Type + " '" + item.Name + "'" }, out error);
                if (data == null) { error = item.Type + " '" + item.Name + "': " + error; return false; }
            }
            payloads.Add((item, data!));
        }
        var manifest = new BundleManifest
        {
            Name = Name,
            Kind = Kind,
            Assets = payloads.Select(p => new BundleAssetInfo(p.Item.Name, p.Item.Type, p.Item.Path, p.Data.LongLength)).ToList(),
        };
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            Put(zip, BundleManifest.EntryName, manifest.ToJson());
            foreach (var (item, data) in payloads) Put(zip, item.Path, data);
        }
        return true;
    }

    static void Put(ZipArchive zip, string path, byte[] data)
    {
        var entry = zip.CreateEntry(path, CompressionLevel.Optimal);
        entry.LastWriteTime = EntryTime;
        using var s = entry.Open();
        s.Write(data);
    }
}
