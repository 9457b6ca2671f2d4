namespace Brennik.Engine.Content;

/// <summary>The registries and limits a bundle is read with.</summary>
public sealed class BundleReadOptions
{
    public ComponentTypeRegistry Components { get; init; } = ComponentTypeRegistry.Default;
    public AssetTypeRegistry Assets { get; init; } = AssetTypeRegistry.Default;

    /// <summary>An entry that unpacks to more than this is refused (a zip bomb, or not our content).</summary>
    public long MaxEntryBytes { get; init; } = 512L * 1024 * 1024;

    /// <summary>All entries together may unpack to at most this.</summary>
    public long MaxTotalBytes { get; init; } = 2L * 1024 * 1024 * 1024;

    /// <summary>Finds assets of other bundles that this one's trees refer to; null looks only inside the bundle.</summary>
    public Func<AssetRef, object?>? OtherAssets { get; init; }
}
