namespace Brennik.Engine.Content;

/// <summary>One asset as a manifest lists it.</summary>
public sealed record BundleAssetInfo(string Name, string Type, string Path, long Size);
