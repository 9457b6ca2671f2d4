namespace Brennik.Engine.Content;

/// <summary>What saving and reading an object tree need beyond the tree itself.</summary>
public sealed class ObjectTreeOptions
{
    /// <summary>The component types a tree may hold.</summary>
    public ComponentTypeRegistry Components { get; init; } = ComponentTypeRegistry.Default;

    /// <summary>Saving: names a value that is an asset (a template, a sound, a picture), or answers null when it is none.</summary>
    public Func<object, AssetRef?>? AssetNameOf { get; init; }

    /// <summary>Reading: finds an asset by name and type, or answers null when there is none (a dangling reference, an error).</summary>
    public Func<AssetRef, object?>? ResolveAsset { get; init; }

    /// <summary>Where the tree comes from, for error texts ("template timer_escape").</summary>
    public string Source { get; init; } = "tree";
}
