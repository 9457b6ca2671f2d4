/*
 * Saves scene objects as one JSON document, with a format name and version ahead of the array of
 * top objects. WriteObject recurses through the children and hands the components to
 * WriteComponent, which sends member values through WriteValue, the recursive switch for scalars,
 * assets, collections and plain data. References are not followed: they become paths, checked
 * against the set of tree objects that the constructor gathers before anything is written.
 * Whatever cannot be expressed ends the save with a ContentException naming the place, which
 * leaves the JSON unfinished.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.Engine.Content;

/// <summary>Writes object trees in the saved format (see <see cref="ObjectTree"/>).</summary>
internal sealed class ObjectTreeWriter
{
    /// <summary>
    /// Counts nested collections and plain data within one member, not the depth of the object
    /// tree. A member's own value is at depth 0, so depth 32 is still written and 33 throws.
    /// </summary>
    const int MaxDepth = 32;
    readonly ObjectTreeOptions options;
    readonly IReadOnlyList<SceneObject> tops;
    /// <summary>
    /// Filled once by the constructor and compared by identity, so equal names or an equality of
    /// the type's own cannot mix up two objects. An object attached after construction is not in
    /// it, and references to it are not written as paths.
    /// </summary>
    readonly HashSet<SceneObject> inTree = new(ReferenceEqualityComparer.Instance);
    Utf8JsonWriter w = null!;

    public ObjectTreeWriter(IReadOnlyList<SceneObject> tops, ObjectTreeOptions options)
    {
        this.tops = tops;
        this.options = options;
        // The whole set must exist before writing starts, because a component may refer to an
        // object that comes later in the output.
        foreach (var top in tops)
            foreach (var o in top.SelfAndDescendants())
                if (!o.IsDestroyed) inTree.Add(o);
    }

    /// <summary>
    /// Sets the writer that the other methods share, so it has to run first. The writer is flushed
    /// but not disposed; that stays with the caller.
    /// </summary>
    public void Write(Utf8JsonWriter writer)
    {
        w = writer;
        w.WriteStartObject();
        w.WriteString("format", ObjectTree.FormatName);
        w.WriteNumber("version", ObjectTree.Version);
        w.WriteStartArray("objects");
        foreach (var top in tops) WriteObject(top);
        w.WriteEndArray();
        w.WriteEndObject();
        w.Flush();
    }

    void WriteObject(SceneObject o)
    {
        w.WriteStartObject();
        w.WriteString("name", o.Name);
        // From here to the scale, a key is written only when the value differs from its default,
        // so a missing key means active, layer 0, not surviving, zero position, identity rotation
        // or unit scale. The comparisons are exact: the rotation (0, 0, 0, -1) turns nothing, yet
        // it is written.
        if (!o.ActiveSelf) w.WriteBoolean("active", false);
        if (o.Layer != 0) w.WriteNumber("layer", o.Layer);
        if (o.SurvivesSceneChange) w.WriteBoolean("survives", true);
        if (o.LocalPosition != Vector3.Zero) { w.WritePropertyName("position"); WriteFloats(o.LocalPosition.X, o.LocalPosition.Y, o.LocalPosition.Z); }
        if (o.LocalRotation != Quaternion.Identity) { w.WritePropertyName("rotation"); WriteFloats(o.LocalRotation.X, o.LocalRotation.Y, o.LocalRotation.Z, o.LocalRotation.W); }
        if (o.LocalScale != Vector3.One) { w.WritePropertyName("scale"); WriteFloats(o.LocalScale.X, o.LocalScale.Y, o.LocalScale.Z); }
        if (o.Rect != null) { w.WritePropertyName("rect"); WriteRect(o.Rect); }
        // Destroyed components are filtered out before counting, so an object with only destroyed
        // ones gets no "components" key instead of an empty array.
        var components = o.Components.Where(c => !c.IsDestroyed).ToList();
        if (components.Count > 0)
        {
            w.WriteStartArray("components");
            foreach (var c in components) WriteComponent(c);
            w.WriteEndArray();
        }
        var children = o.Children.Where(c => !c.IsDestroyed).ToList();
        if (children.Count > 0)
        {
            w.WriteStartArray("children");
            foreach (var child in children) WriteObject(child);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    void WriteComponent(Component c)
    {
        var type = c.GetType();
        // The registered name is saved, not the .NET type name, so a type without one stops the
        // save.
        string name = options.Components.NameOf(type)
            ?? throw new ContentException("component type " + type.FullName + " on '" + c.Object.Path + "' is not registered");
        w.WriteStartObject();
        w.WriteString("type", name);
        if (!c.Enabled) w.WriteBoolean("enabled", false);
        var members = ComponentFields.Of(type);
        if (members.Length > 0)
        {
            w.WriteStartObject("fields");
            foreach (var m in members)
            {
                // This test must come before the property name, since a name without a value is
                // invalid JSON. If it skips all members, "fields" stays as an empty object.
                if (IsSkipped(m.Type)) continue;
                w.WritePropertyName(m.Name);
                object? value;
                // Only the read is inside the try, so errors from WriteValue keep their own
                // message. Reflection wraps what a getter throws, hence the inner exception's
                // message is preferred.
                try { value = m.Get(c); }
                catch (Exception ex) { throw new ContentException("reading " + type.Name + "." + m.Name + " on '" + c.Object.Path + "' failed: " + (ex.InnerException ?? ex).Message); }
                WriteValue(value, m.Type, type.Name + "." + m.Name + " on '" + c.Object.Path + "'", 0);
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    /// <summary>Run-time wiring (delegates, events, handles) is not content.</summary>
    internal static bool IsSkipped(Type t) =>
        typeof(Delegate).IsAssignableFrom(t) || t == typeof(IntPtr) || t == typeof(UIntPtr) || t.IsPointer || t == typeof(Type) ||
        typeof(System.Reflection.MemberInfo).IsAssignableFrom(t);

    /// <summary>
    /// Picks the form by the value's run-time type, in a fixed order: scalars and engine types,
    /// then assets, dictionaries, lists and plain data. A list holding the vector (1, 2, 3) starts
    /// at depth 0, writes its item at depth 1 and gives [[1,2,3]].
    /// </summary>
    void WriteValue(object? v, Type declared, string where, int depth)
    {
        // A list that contains itself would recurse without end; here it fails at depth 33 with
        // the member's name in the message.
        if (depth > MaxDepth) throw new ContentException(where + ": values nest deeper than " + MaxDepth + " levels (a cycle?)");
        switch (v)
        {
            case null: w.WriteNullValue(); return;
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case int i: w.WriteNumberValue(i); return;
            case long l: w.WriteNumberValue(l); return;
            case float f: WriteFloat(f); return;
            case double d: w.WriteNumberValue(d); return;
            // All of these fit in a long; ulong does not and has its own case below.
            case short or byte or sbyte or ushort or uint: w.WriteNumberValue(Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture)); return;
            case ulong ul: w.WriteNumberValue(ul); return;
            case decimal m: w.WriteNumberValue(m); return;
            case char ch: w.WriteStringValue(ch.ToString()); return;
            // Written by name, so renaming an enum member changes the saved text. Combined flags
            // give "A, B", and a value without a name gives its digits as text.
            case Enum e: w.WriteStringValue(e.ToString()); return;
            case Vector2 v2: WriteFloats(v2.X, v2.Y); return;
            case Vector3 v3: WriteFloats(v3.X, v3.Y, v3.Z); return;
            case Vector4 v4: WriteFloats(v4.X, v4.Y, v4.Z, v4.W); return;
            case Quaternion q: WriteFloats(q.X, q.Y, q.Z, q.W); return;
            case Raylib_cs.Color col:
                w.WriteStartArray(); w.WriteNumberValue(col.R); w.WriteNumberValue(col.G); w.WriteNumberValue(col.B); w.WriteNumberValue(col.A); w.WriteEndArray();
                return;
            case RectLayout rect: WriteRect(rect); return;
            // The round-trip format keeps the full tick precision and the kind (UTC, local or
            // unspecified).
            case DateTime dt: w.WriteStringValue(dt.ToString("O")); return;
            case TimeSpan ts: w.WriteNumberValue(ts.TotalSeconds); return;
            case SceneObject so: WriteObjectRef(so, where); return;
            case Component comp: WriteComponentRef(comp, where); return;
        }
        // Asked before the collection and plain data cases, so an asset is saved by name and type
        // even if its class could be written member by member.
        if (options.AssetNameOf?.Invoke(v) is { } asset)
        {
            w.WriteStartObject(); w.WriteString("asset", asset.Name); w.WriteString("type", asset.Type); w.WriteEndObject();
            return;
        }
        var type = v.GetType();
        if (v is IDictionary dict)
        {
            // Looks at the run-time type's own arguments: Dictionary<string, int> passes, while
            // Dictionary<int, string>, Hashtable and a non-generic subclass of a dictionary are
            // refused.
            var args = type.IsGenericType ? type.GetGenericArguments() : [];
            if (args.Length != 2 || args[0] != typeof(string)) throw new ContentException(where + ": only dictionaries keyed by text can be saved");
            w.WriteStartObject();
            foreach (DictionaryEntry entry in dict)
            {
                w.WritePropertyName((string)entry.Key);
                WriteValue(entry.Value, args[1], where, depth + 1);
            }
            w.WriteEndObject();
            return;
        }
        if (v is IList list)
        {
            var element = ElementType(type) ?? typeof(object);
            w.WriteStartArray();
            foreach (var item in list) WriteValue(item, element, where, depth + 1);
            w.WriteEndArray();
            return;
        }
        if (IsPlainData(type))
        {
            w.WriteStartObject();
            foreach (var m in ComponentFields.Of(type))
            {
                if (IsSkipped(m.Type)) continue;
                w.WritePropertyName(m.Name);
                WriteValue(m.Get(v), m.Type, where + "." + m.Name, depth + 1);
            }
            w.WriteEndObject();
            return;
        }
        throw new ContentException(where + ": a value of type " + type.Name + " cannot be saved (not an asset of this bundle?)");
    }

    /// <summary>
    /// Gives int for int[] and string for List&lt;string&gt;; other types, subclasses of List
    /// included, give null.
    /// </summary>
    internal static Type? ElementType(Type t) =>
        t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;

    /// <summary>Classes and structs of our own data: saved member by member.</summary>
    internal static bool IsPlainData(Type t) =>
        !t.IsPrimitive && !t.IsAbstract && !t.IsInterface && t != typeof(object) && !typeof(Delegate).IsAssignableFrom(t) &&
        (t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null) && !typeof(Component).IsAssignableFrom(t) &&
        !typeof(SceneObject).IsAssignableFrom(t) && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;

    /// <summary>
    /// The tree is tried before the assets, so an object that is both is saved as a path.
    /// </summary>
    void WriteObjectRef(SceneObject so, string where)
    {
        if (inTree.Contains(so))
        {
            w.WriteStartObject(); w.WriteString("ref", PathOf(so, where)); w.WriteEndObject();
            return;
        }
        if (options.AssetNameOf?.Invoke(so) is { } asset)
        {
            w.WriteStartObject(); w.WriteString("asset", asset.Name); w.WriteString("type", asset.Type); w.WriteEndObject();
            return;
        }
        throw new ContentException(where + ": refers to '" + so.Path + "', which is neither in this tree nor an asset");
    }

    void WriteComponentRef(Component c, string where)
    {
        if (c.Object == null || !inTree.Contains(c.Object))
            throw new ContentException(where + ": refers to a " + c.GetType().Name + " outside this tree");
        string typeName = options.Components.NameOf(c.GetType())
            ?? throw new ContentException(where + ": refers to a component of the unregistered type " + c.GetType().FullName);
        // Counts the live components of exactly the same type ahead of this one. With a destroyed
        // A, a B, an A and then the target A, the index is 1. Destroyed ones are passed over
        // because WriteObject does not save them, and counting them would shift the index.
        int index = 0;
        foreach (var other in c.Object.Components)
        {
            if (other == c) break;
            if (!other.IsDestroyed && other.GetType() == c.GetType()) index++;
        }
        w.WriteStartObject();
        w.WriteString("ref", PathOf(c.Object, where));
        w.WriteString("component", typeName);
        if (index > 0) w.WriteNumber("index", index);
        w.WriteEndObject();
    }

    string PathOf(SceneObject o, string where)
    {
        var parts = new List<string>();
        // Climbs until the parent is outside the tree, so the path starts at a top object: Ok
        // below Panel below Menu gives "/Menu/Panel/Ok".
        for (var at = o; at != null && inTree.Contains(at); at = at.Parent) parts.Add(at.Name);
        parts.Reverse();
        string path = "/" + string.Join('/', parts);
        // Looks the path up again through the reader's own search. Unless that returns this very
        // object, the save fails rather than store a path that leads elsewhere.
        if (!ReferenceEquals(ObjectTreeReader.FindInTree(tops, path), o))
            throw new ContentException(where + ": the path '" + path + "' does not name one object (siblings share a name, or a name holds '/')");
        return path;
    }

    /// <summary>
    /// Writes all five pairs without leaving out defaults, both for an object's own rect and for a
    /// RectLayout held in a member.
    /// </summary>
    void WriteRect(RectLayout r)
    {
        w.WriteStartObject();
        w.WritePropertyName("anchorMin"); WriteFloats(r.AnchorMin.X, r.AnchorMin.Y);
        w.WritePropertyName("anchorMax"); WriteFloats(r.AnchorMax.X, r.AnchorMax.Y);
        w.WritePropertyName("pivot"); WriteFloats(r.Pivot.X, r.Pivot.Y);
        w.WritePropertyName("offsetMin"); WriteFloats(r.OffsetMin.X, r.OffsetMin.Y);
        w.WritePropertyName("offsetMax"); WriteFloats(r.OffsetMax.X, r.OffsetMax.Y);
        w.WriteEndObject();
    }

    void WriteFloat(float f)
    {
        // JSON has no number for NaN or the infinities and the writer throws on them, so they are
        // saved as text such as "NaN" or "-Infinity".
        if (!float.IsFinite(f)) { w.WriteStringValue(f.ToString(System.Globalization.CultureInfo.InvariantCulture)); return; }
        w.WriteNumberValue(f);
    }

    /// <summary>
    /// Each element goes through WriteFloat, so one non-finite part becomes text inside the array,
    /// as in [1,"NaN",0].
    /// </summary>
    void WriteFloats(params ReadOnlySpan<float> values)
    {
        w.WriteStartArray();
        foreach (var f in values) WriteFloat(f);
        w.WriteEndArray();
    }
}
