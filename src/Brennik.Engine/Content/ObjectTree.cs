using System.Text.Json;
using Brennik.Engine.Scene;

namespace Brennik.Engine.Content;

/// <summary>
/// The one saved format for scenes and templates: a JSON object
/// <c>{"format": "brennik.objects", "version": 1, "objects": [ … ]}</c> whose objects (a template has
/// one, a scene has its top objects) carry "name", "active" (when false), "layer", "survives",
/// "position", "rotation", "scale", "rect", "components" and "children". A component is
/// <c>{"type": registered name, "enabled": false (when off), "fields": {name: value}}</c> with the
/// fields of <see cref="ComponentFields"/>. A value that refers to an object in the same tree is
/// <c>{"ref": "/Top/Child"}</c> (plus <c>"component"</c> and <c>"index"</c> for a component), one that
/// refers to an asset is <c>{"asset": name, "type": asset type}</c>. Component types come only from the
/// registry; method bindings must name bindable methods. Errors come back as text, never as exceptions.
/// </summary>
public static class ObjectTree
{
    public const string FormatName = "brennik.objects";
    public const int Version = 1;

    static readonly JsonWriterOptions writerOptions = new() { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Saves the trees below <paramref name="tops"/>; null and an error text when a value cannot be saved.</summary>
    public static byte[]? Save(IReadOnlyList<SceneObject> tops, ObjectTreeOptions? options, out string? error)
    {
        error = null;
        try
        {
            var buffer = new System.Buffers.ArrayBufferWriter<byte>();
            using (var w = new Utf8JsonWriter(buffer, writerOptions))
                new ObjectTreeWriter(tops, options ?? new ObjectTreeOptions()).Write(w);
            return buffer.WrittenSpan.ToArray();
        }
        catch (ContentException ex)
        {
            error = ex.Message;
            return null;
        }
    }

    public static byte[]? Save(SceneObject top, ObjectTreeOptions? options, out string? error) => Save([top], options, out error);

    /// <summary>Reads trees saved by <see cref="Save(IReadOnlyList{SceneObject}, ObjectTreeOptions?, out string?)"/>; null and an error text for bad content.</summary>
    public static List<SceneObject>? Load(ReadOnlyMemory<byte> json, ObjectTreeOptions? options, out string? error)
    {
        error = null;
        try
        {
            using var reader = ObjectTreeReader.Build(json, options ?? new ObjectTreeOptions());
            reader.Fill();
            return reader.Tops;
        }
        catch (ContentException ex)
        {
            error = ex.Message;
            return null;
        }
    }
}
