namespace Brennik.Engine.Content;

/// <summary>One kind of asset a bundle may hold: its type name, the value it loads as, and where the writer puts it.</summary>
public sealed class AssetType
{
    internal AssetType(string name, Type valueType, string folder, string extension, Func<AssetLoadContext, object>? loader)
    {
        Name = name;
        ValueType = valueType;
        Folder = folder;
        Extension = extension;
        Loader = loader;
    }

    /// <summary>The type name in manifests and references ("sound", "template").</summary>
    public string Name { get; }

    /// <summary>What a loaded asset of this type is.</summary>
    public Type ValueType { get; }

    /// <summary>The writer's folder in the zip ("sounds").</summary>
    public string Folder { get; }

    /// <summary>The writer's file extension (".wav").</summary>
    public string Extension { get; }

    /// <summary>Null for the object-tree types (templates, scenes), which the bundle reader builds itself.</summary>
    internal Func<AssetLoadContext, object>? Loader { get; }
}
