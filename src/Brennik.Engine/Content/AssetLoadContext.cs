using System.Text;

namespace Brennik.Engine.Content;

/// <summary>What an asset loader gets: the asset's name and type, its entry in the bundle and its bytes.</summary>
public sealed class AssetLoadContext
{
    internal AssetLoadContext(string name, string type, string entryPath, ReadOnlyMemory<byte> data, string bundleName)
    {
        Name = name;
        Type = type;
        EntryPath = entryPath;
        Data = data;
        BundleName = bundleName;
    }

    public string Name { get; }
    public string Type { get; }
    public string EntryPath { get; }
    public string BundleName { get; }
    public ReadOnlyMemory<byte> Data { get; }

    /// <summary>The bytes as UTF-8 text (a byte-order mark is skipped).</summary>
    public string Text
    {
        get
        {
            var span = Data.Span;
            if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span.Slice(3);
            return Encoding.UTF8.GetString(span);
        }
    }
}
