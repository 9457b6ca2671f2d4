/*
 * Holds a bundle's manifest and converts it to and from JSON. Parse checks the shape of the JSON
 * and reports bad input as a ContentException; whether the listed entries exist, match their sizes
 * and have allowed, unrepeated names is left to BundleReader, which holds the zip. ToJson writes
 * the same keys that Parse reads, so a change to one needs the other.
 */
using System.Text.Json;

namespace Brennik.Engine.Content;

/// <summary>
/// A bundle's "manifest.json": <c>{"format": 1, "name": …, "kind": …, "assets": [{"name", "type", "path", "size"}]}</c>.
/// "kind" says what the bundle is for ("scene", "templates", "loca"); the engine does not interpret it.
/// "format" (default 1), "kind" and "size" may be left out; other keys are ignored.
/// </summary>
public sealed class BundleManifest
{
    public const string EntryName = "manifest.json";
    /// <summary>
    /// The newest format Parse accepts, and also the one assumed when the key is missing, so
    /// raising it changes the number given to manifests without a format.
    /// </summary>
    public const int FormatVersion = 1;

    public required string Name { get; init; }
    public string Kind { get; init; } = "";
    public int Format { get; init; } = FormatVersion;
    public required IReadOnlyList<BundleAssetInfo> Assets { get; init; }

    internal byte[] ToJson()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        // The relaxed encoder keeps letters such as é readable instead of writing them as escapes.
        // Disposing the writer flushes it, so the buffer is read only after this block.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            w.WriteString("name", Name);
            w.WriteString("kind", Kind);
            w.WriteStartArray("assets");
            foreach (var a in Assets)
            {
                w.WriteStartObject();
                w.WriteString("name", a.Name);
                w.WriteString("type", a.Type);
                w.WriteString("path", a.Path);
                w.WriteNumber("size", a.Size);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    internal static BundleManifest Parse(ReadOnlyMemory<byte> json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ContentException("manifest.json is not a JSON object");
            // A manifest without a format number is of the first format.
            int format = FormatVersion;
            // A fraction, a quoted number or one beyond int is refused, not replaced by the
            // default, which stands only when the key is absent.
            if (root.TryGetProperty("format", out var f) && (f.ValueKind != JsonValueKind.Number || !f.TryGetInt32(out format))) throw new ContentException("manifest.json: format is not a whole number");
            if (format > FormatVersion) throw new ContentException("manifest.json has format " + format + "; this program reads up to " + FormatVersion);
            string name = Text(root, "name", "manifest.json");
            if (name.Length == 0) throw new ContentException("manifest.json has an empty name");
            // Unlike the name, a missing kind or one of another JSON type becomes empty text
            // without an error.
            string kind = root.TryGetProperty("kind", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString()! : "";
            if (!root.TryGetProperty("assets", out var list) || list.ValueKind != JsonValueKind.Array) throw new ContentException("manifest.json has no assets list");
            var assets = new List<BundleAssetInfo>();
            foreach (var a in list.EnumerateArray())
            {
                if (a.ValueKind != JsonValueKind.Object) throw new ContentException("manifest.json: an asset is not a JSON object");
                string assetName = Text(a, "name", "manifest.json asset");
                // -1 stands for no usable size, and BundleReader then skips its size comparison. A
                // quoted "120" gives -1 as well.
                long size = a.TryGetProperty("size", out var s) && s.ValueKind == JsonValueKind.Number && s.TryGetInt64(out long sv) ? sv : -1;
                assets.Add(new BundleAssetInfo(assetName, Text(a, "type", "asset '" + assetName + "'"), Text(a, "path", "asset '" + assetName + "'"), size));
            }
            return new BundleManifest { Name = name, Kind = kind, Format = format, Assets = assets };
        }
        catch (JsonException ex) { throw new ContentException("manifest.json is not valid JSON: " + ex.Message); }
        // The parser checks the structure but not the text inside strings (bad UTF-8 shows when read).
        catch (InvalidOperationException ex) { throw new ContentException("manifest.json is unreadable: " + ex.Message); }
    }

    /// <summary>
    /// An empty string passes here, so a caller that needs text must check for it, as Parse does
    /// for the bundle's name.
    /// </summary>
    static string Text(JsonElement e, string property, string where) =>
        e.TryGetProperty(property, out var p) && p.ValueKind == JsonValueKind.String ? p.GetString()! : throw new ContentException(where + " has no \"" + property + "\"");
}
