/*
 * Turns the JSON of an object tree into detached scene objects, or throws a ContentException that
 * says where the content is bad. Build parses the text, checks the header and makes the objects
 * with their components, but only queues each component's fields. Fill then works through that
 * queue: ReadValue converts each field by its declared type, calling itself for nested values and
 * handing references to ReadRef and ReadAsset. Method bindings met on the way are queued too and
 * checked last. The queued fields are views into the parsed document, so the reader must not be
 * disposed between Build and Fill.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.Engine.Content;

/// <summary>
/// Reads the saved format in two steps, so trees of one bundle can refer to each other:
/// <see cref="Build"/> makes the objects and components, <see cref="Fill"/> sets the fields, resolving
/// references to objects (by path in the same tree) and to assets (by name and type). The trees are
/// detached and inert, so both steps may run on a worker thread.
/// </summary>
internal sealed class ObjectTreeReader : IDisposable
{
    /// <summary>
    /// Bounds the recursion of ReadValue. The count starts at 0 for each field and rises by one per
    /// list, dictionary or data object entered, so a value at level 32 is read and one at 33 is
    /// refused. The nesting of scene objects is not counted here.
    /// </summary>
    const int MaxDepth = 32;
    readonly JsonDocument doc;
    readonly ObjectTreeOptions options;
    /// <summary>
    /// Fields that BuildComponent found and FillFields will set. Each JsonElement points into doc
    /// and is readable only until Dispose; Where is the text that places an error, made while the
    /// path is still at hand.
    /// </summary>
    readonly List<(Component Component, JsonElement Fields, string Where)> pending = new();
    /// <summary>
    /// Filled by ReadValue at whatever depth a binding turns up, and gone through by Fill once the
    /// fields of the whole tree are set.
    /// </summary>
    readonly List<(MethodBinding Binding, string Where)> bindings = new();

    /// <summary>
    /// Takes over the document, which Dispose releases. Only Build calls this, so a reader handed
    /// out has passed the header checks.
    /// </summary>
    ObjectTreeReader(JsonDocument doc, ObjectTreeOptions options)
    {
        this.doc = doc;
        this.options = options;
    }

    /// <summary>
    /// The top objects in the order of the "objects" list. ReadRef searches this list, and it is
    /// complete only when Build has returned.
    /// </summary>
    public List<SceneObject> Tops { get; } = new();

    /// <summary>
    /// On success the caller owns the reader and must dispose it after Fill. On failure no reader
    /// gets out, so the document is released here before the exception leaves.
    /// </summary>
    public static ObjectTreeReader Build(ReadOnlyMemory<byte> json, ObjectTreeOptions options)
    {
        JsonDocument doc;
        // Each level of the tree takes two JSON levels, the object and its "children" list: a top
        // object sits at depth 3, its child at 5, a grandchild at 7. The parser's default limit of
        // 64 would stop at about 30 levels of objects; 1024 allows about 500.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 1024, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException ex) { throw new ContentException(options.Source + ": not valid JSON: " + ex.Message); }
        var reader = new ObjectTreeReader(doc, options);
        try
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw reader.Bad("the top is not a JSON object");
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != ObjectTree.FormatName)
                throw reader.Bad("not an object tree (format is not \"" + ObjectTree.FormatName + "\")");
            // A tree without a version is accepted, and so is a lower number. Version 2, 1.5 or
            // the text "1" is refused.
            if (root.TryGetProperty("version", out var version) && (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int v) || v > ObjectTree.Version))
                throw reader.Bad("version " + version + " is newer than this program reads (" + ObjectTree.Version + ")");
            if (!root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
                throw reader.Bad("no \"objects\" list");
            foreach (var o in objects.EnumerateArray()) reader.Tops.Add(reader.BuildObject(o, "/"));
            return reader;
        }
        catch (InvalidOperationException ex)
        {
            // The parser checks the structure but not the text inside strings (bad UTF-8 shows when read).
            reader.Dispose();
            // Bad needs only options.Source, so it still works after the document is gone.
            throw reader.Bad("unreadable content: " + ex.Message);
        }
        catch
        {
            // Covers errors already worded as ContentException, which pass on unchanged with their
            // stack trace.
            reader.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "?? throw Bad(…)" inside
    /// an expression and the compiler sees that the path ends there.
    /// </summary>
    ContentException Bad(string what) => new(options.Source + ": " + what);

    /// <summary>
    /// Makes one object and, by recursion, everything below it. Properties that are absent leave
    /// the new object's own starting values, and names this method does not look for are ignored.
    /// </summary>
    SceneObject BuildObject(JsonElement e, string parentPath)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Bad("an object under '" + parentPath + "' is not a JSON object");
        string name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : throw Bad("an object under '" + parentPath + "' has no name");
        // Under "/" the name "Hud" gives "/Hud", and its child "Timer" gives "/Hud/Timer". This is
        // the same form a "ref" uses, so an error text can be matched against the references in
        // the content.
        string path = parentPath == "/" ? "/" + name : parentPath + "/" + name;
        var o = new SceneObject(name);
        if (e.TryGetProperty("active", out var active)) { if (!ReadBool(active, path + " active")) o.SetActive(false); }
        if (e.TryGetProperty("layer", out var layer))
        {
            if (layer.ValueKind != JsonValueKind.Number || !layer.TryGetInt32(out int l) || l is < 0 or > 31) throw Bad("'" + path + "': layer must be 0 to 31");
            o.Layer = l;
        }
        if (e.TryGetProperty("survives", out var survives)) o.SurvivesSceneChange = ReadBool(survives, path + " survives");
        // ReadValue refuses null for a struct such as Vector3, so the cast cannot meet a null
        // here.
        if (e.TryGetProperty("position", out var pos)) o.LocalPosition = (Vector3)ReadValue(pos, typeof(Vector3), path + " position", 0)!;
        if (e.TryGetProperty("rotation", out var rot)) o.LocalRotation = (Quaternion)ReadValue(rot, typeof(Quaternion), path + " rotation", 0)!;
        if (e.TryGetProperty("scale", out var scale)) o.LocalScale = (Vector3)ReadValue(scale, typeof(Vector3), path + " scale", 0)!;
        // An explicit null counts as no rectangle and leaves o.Rect as the new object has it.
        if (e.TryGetProperty("rect", out var rect) && rect.ValueKind != JsonValueKind.Null) o.Rect = (RectLayout)ReadValue(rect, typeof(RectLayout), path + " rect", 0)!;
        if (e.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw Bad("'" + path + "': components is not a list");
            foreach (var c in comps.EnumerateArray()) BuildComponent(o, c, path);
        }
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw Bad("'" + path + "': children is not a list");
            // The child is complete with its own descendants before it is attached to o.
            foreach (var child in children.EnumerateArray()) BuildObject(child, path).SetParent(o);
        }
        return o;
    }

    /// <summary>
    /// Makes the component and attaches it, but does not read its fields: a field may refer to an
    /// object that comes later in the JSON and does not exist yet.
    /// </summary>
    void BuildComponent(SceneObject o, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String)
            throw Bad("'" + path + "': a component has no type");
        string typeName = t.GetString()!;
        var type = options.Components.Resolve(typeName) ?? throw Bad("'" + path + "': unknown component type '" + typeName + "'");
        Component c;
        // Activator wraps an exception from the constructor in a TargetInvocationException, so the
        // inner exception holds the message worth showing.
        try { c = (Component)Activator.CreateInstance(type)!; }
        catch (Exception ex) { throw Bad("'" + path + "': making a " + typeName + " failed: " + (ex.InnerException ?? ex).Message); }
        o.AddComponent(c);
        if (e.TryGetProperty("enabled", out var enabled) && !ReadBool(enabled, path + " " + typeName + " enabled")) c.Enabled = false;
        if (e.TryGetProperty("fields", out var fields))
        {
            if (fields.ValueKind != JsonValueKind.Object) throw Bad("'" + path + "': " + typeName + " fields is not a JSON object");
            pending.Add((c, fields, typeName + " on '" + path + "'"));
        }
    }

    /// <summary>Sets every component's fields and checks every method binding.</summary>
    public void Fill()
    {
        // This must finish before the loop below, because reading the fields is what fills the
        // bindings list. ReadValue words most read failures itself; the catch is for strings read
        // outside its try block, such as property names and the texts of references.
        try { FillFields(); }
        catch (InvalidOperationException ex) { throw Bad("unreadable content: " + ex.Message); }
        foreach (var (binding, where) in bindings)
        {
            // With neither target nor method the binding was left unset, as in {}, and that is
            // allowed. If just one of the two is given, the binding is checked.
            if (binding.Target == null && binding.Method.Length == 0) continue;
            if (Bindings.Check(binding, options.Components) is { } error) throw Bad(where + ": binding " + binding + ": " + error);
        }
    }

    void FillFields()
    {
        foreach (var (c, fields, where) in pending)
        {
            var members = ComponentFields.Of(c.GetType());
            foreach (var prop in fields.EnumerateObject())
            {
                // Names are compared with exact case, so "speed" does not find a member named
                // "Speed".
                var m = Array.Find(members, x => x.Name == prop.Name);
                if (m == null || ObjectTreeWriter.IsSkipped(m.Type))
                {
                    // Content made for another version of the program: skip what this one does not have.
                    Log.Warning("ObjectTree: " + options.Source + ": " + where + " has no field '" + prop.Name + "'; ignored");
                    continue;
                }
                object? value = ReadValue(prop.Value, m.Type, where + " field " + prop.Name, 0);
                // Set receives a value that ReadValue has already fitted to the member's type, so
                // what fails here is the setting itself. The catch adds the component and field to
                // the message.
                try { m.Set(c, value); }
                catch (Exception ex) { throw Bad(where + ": setting " + prop.Name + " failed: " + (ex.InnerException ?? ex).Message); }
            }
        }
    }

    /// <summary>
    /// The objects in Tops stay usable afterwards, since they hold converted values and not
    /// elements of the document.
    /// </summary>
    public void Dispose() => doc.Dispose();

    // ---------------------------------------------------------------- values

    static bool ReadBool(JsonElement e, string where) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new ContentException(where + ": expected true or false"),
    };

    /// <summary>
    /// Converts one JSON value to the declared type, boxed. Null and references are settled first
    /// because they do not depend on the JSON shape of the type; then the type picks the branch,
    /// and a type no branch takes ends in the error at the bottom.
    /// </summary>
    object? ReadValue(JsonElement e, Type declared, string where, int depth)
    {
        if (depth > MaxDepth) throw Bad(where + ": values nest deeper than " + MaxDepth + " levels");
        var t = Nullable.GetUnderlyingType(declared) ?? declared;
        if (e.ValueKind == JsonValueKind.Null)
        {
            // For int, t equals declared and null is an error. For int? t is int while declared is
            // not, so null is returned, as it is for a reference type.
            if (declared.IsValueType && t == declared) throw Bad(where + ": null for a " + t.Name);
            return null;
        }
        // This comes before the tests on type, so a "ref" property marks a reference whatever type
        // is declared, and it wins over "asset" when both are present.
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("ref", out var refPath)) return ReadRef(e, refPath, t, where);
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("asset", out var assetName)) return ReadAsset(e, assetName, t, where);
        try
        {
            if (t == typeof(string)) return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Bad(where + ": expected text");
            if (t == typeof(bool)) return ReadBool(e, options.Source + ": " + where);
            if (t == typeof(float)) return ReadFloat(e, where);
            // JSON numbers cannot express NaN or infinity, so text is accepted as well.
            if (t == typeof(double)) return e.ValueKind == JsonValueKind.String ? double.Parse(e.GetString()!, CultureInfo.InvariantCulture) : e.GetDouble();
            if (t == typeof(decimal)) return e.GetDecimal();
            // GetInt64 throws FormatException for 1.5, and ChangeType throws OverflowException for
            // 300 as a byte; the catch below turns both into content errors.
            if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte) || t == typeof(ushort) || t == typeof(uint))
                return Convert.ChangeType(e.GetInt64(), t, CultureInfo.InvariantCulture);
            // Read apart from the other integers because values above long.MaxValue do not fit
            // GetInt64.
            if (t == typeof(ulong)) return e.GetUInt64();
            // The pattern matches a string of exactly one UTF-16 unit, so empty text and
            // characters made of a surrogate pair are refused.
            if (t == typeof(char)) return e.GetString() is [var ch] ? ch : throw Bad(where + ": expected one character");
            if (t.IsEnum)
            {
                // A number becomes the enum value even when no name stands for it. Text must match
                // in case and may combine names, as in "A, B".
                if (e.ValueKind == JsonValueKind.Number) return Enum.ToObject(t, e.GetInt64());
                return Enum.TryParse(t, e.GetString(), ignoreCase: false, out var ev) ? ev : throw Bad(where + ": '" + e.GetString() + "' is not a " + t.Name);
            }
            if (t == typeof(Vector2)) { var f = Floats(e, 2, where); return new Vector2(f[0], f[1]); }
            if (t == typeof(Vector3)) { var f = Floats(e, 3, where); return new Vector3(f[0], f[1], f[2]); }
            if (t == typeof(Vector4)) { var f = Floats(e, 4, where); return new Vector4(f[0], f[1], f[2], f[3]); }
            if (t == typeof(Quaternion)) { var f = Floats(e, 4, where); return new Quaternion(f[0], f[1], f[2], f[3]); }
            if (t == typeof(Raylib_cs.Color))
            {
                var f = Floats(e, 4, where);
                // The byte casts below would drop a fraction, so 12.5 is refused along with 256
                // and -1. NaN fails too, since it is not equal to itself.
                if (f.Any(x => x is < 0 or > 255 || x != MathF.Floor(x))) throw Bad(where + ": colour parts are whole numbers 0 to 255");
                return new Raylib_cs.Color((byte)f[0], (byte)f[1], (byte)f[2], (byte)f[3]);
            }
            if (t == typeof(RectLayout)) return ReadRect(e, where);
            if (t == typeof(DateTime)) return DateTime.Parse(e.GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
            if (t == typeof(TimeSpan)) return TimeSpan.FromSeconds(e.GetDouble());
            // The value is neither null nor a reference at this point, and plain JSON does not say
            // which object or implementation to make.
            if (typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || t.IsInterface || t == typeof(object))
                throw Bad(where + ": expected a reference ({\"ref\": …} or {\"asset\": …})");
            if (ObjectTreeWriter.ElementType(t) is { } element)
            {
                if (e.ValueKind != JsonValueKind.Array) throw Bad(where + ": expected a list");
                var items = new List<object?>();
                int i = 0;
                // The index goes into the error place, so the second item of "points" is reported
                // as "points[1]".
                foreach (var item in e.EnumerateArray()) items.Add(ReadValue(item, element, where + "[" + i++ + "]", depth + 1));
                if (t.IsArray)
                {
                    var array = Array.CreateInstance(element, items.Count);
                    for (int k = 0; k < items.Count; k++) array.SetValue(items[k], k);
                    return array;
                }
                var list = (IList)Activator.CreateInstance(t)!;
                foreach (var item in items) list.Add(item);
                return list;
            }
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>) && t.GetGenericArguments()[0] == typeof(string))
            {
                if (e.ValueKind != JsonValueKind.Object) throw Bad(where + ": expected a JSON object");
                var dict = (IDictionary)Activator.CreateInstance(t)!;
                // A key given twice keeps its last value, because the indexer replaces where Add
                // would throw.
                foreach (var p in e.EnumerateObject()) dict[p.Name] = ReadValue(p.Value, t.GetGenericArguments()[1], where + "." + p.Name, depth + 1);
                return dict;
            }
            if (ObjectTreeWriter.IsPlainData(t))
            {
                if (e.ValueKind != JsonValueKind.Object) throw Bad(where + ": expected a JSON object for " + t.Name);
                object target = Activator.CreateInstance(t)!;
                var members = ComponentFields.Of(t);
                foreach (var p in e.EnumerateObject())
                {
                    var m = Array.Find(members, x => x.Name == p.Name);
                    if (m == null || ObjectTreeWriter.IsSkipped(m.Type))
                    {
                        Log.Warning("ObjectTree: " + options.Source + ": " + where + " (" + t.Name + ") has no member '" + p.Name + "'; ignored");
                        continue;
                    }
                    m.Set(target, ReadValue(p.Value, m.Type, where + "." + p.Name, depth + 1));
                }
                // Added only after its members are set, and from any depth, so bindings inside
                // lists are checked as well.
                if (target is MethodBinding binding) bindings.Add((binding, where));
                return target;
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or OverflowException or ArgumentException)
        {
            // ContentException is not among the caught types, so an error from a nested value
            // passes through with its own precise place instead of being wrapped again at each
            // level.
            throw Bad(where + ": " + ex.Message);
        }
        throw Bad(where + ": values of type " + t.Name + " cannot be read");
    }

    float ReadFloat(JsonElement e, string where)
    {
        // Text such as "NaN" is tried first. Text that does not parse falls to the next line and
        // is reported as not a number.
        if (e.ValueKind == JsonValueKind.String && float.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float s)) return s;
        if (e.ValueKind != JsonValueKind.Number) throw Bad(where + ": expected a number");
        return e.GetSingle();
    }

    float[] Floats(JsonElement e, int count, string where)
    {
        // The length must match exactly: [1, 2] for a Vector3 is an error, not a vector with a
        // zero added.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count) throw Bad(where + ": expected a list of " + count + " numbers");
        var result = new float[count];
        int i = 0;
        foreach (var item in e.EnumerateArray()) result[i++] = ReadFloat(item, where);
        return result;
    }

    RectLayout ReadRect(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Bad(where + ": expected a rectangle");
        var r = new RectLayout();
        // A part that is missing keeps the value a new RectLayout starts with; a part that is
        // present must be a full pair, since null is refused for Vector2.
        Vector2 V(string name, Vector2 fallback) => e.TryGetProperty(name, out var p) ? (Vector2)ReadValue(p, typeof(Vector2), where + "." + name, 1)! : fallback;
        r.AnchorMin = V("anchorMin", r.AnchorMin);
        r.AnchorMax = V("anchorMax", r.AnchorMax);
        r.Pivot = V("pivot", r.Pivot);
        r.OffsetMin = V("offsetMin", r.OffsetMin);
        r.OffsetMax = V("offsetMax", r.OffsetMax);
        return r;
    }

    /// <summary>
    /// Finds the object by its path, then goes on to one of its components if the JSON names a
    /// component type or the field can only hold a component or an interface.
    /// </summary>
    object ReadRef(JsonElement e, JsonElement refPath, Type declared, string where)
    {
        string path = refPath.ValueKind == JsonValueKind.String ? refPath.GetString()! : throw Bad(where + ": ref is not text");
        var target = FindInTree(Tops, path) ?? throw Bad(where + ": dangling reference to '" + path + "' (no such object in the tree)");
        object result = target;
        bool hasName = e.TryGetProperty("component", out var compName);
        if (hasName || typeof(Component).IsAssignableFrom(declared) || declared.IsInterface)
        {
            Type wanted;
            // Without a "component" property compName is a default element whose kind is
            // Undefined, so the declared type decides.
            if (compName.ValueKind == JsonValueKind.String)
                wanted = options.Components.Resolve(compName.GetString()!) ?? throw Bad(where + ": unknown component type '" + compName.GetString() + "'");
            else wanted = declared;
            // A missing index, or one that is not a whole number, means 0, the first match.
            int index = e.TryGetProperty("index", out var ix) && ix.ValueKind == JsonValueKind.Number && ix.TryGetInt32(out int k) ? k : 0;
            Component? found = null;
            int seen = 0;
            foreach (var c in target.Components)
            {
                // A named component must be of exactly that type; without a name, derived types
                // and implementers of the interface count too. Only matches are counted: with
                // components A, B, B and index 1 for B, the first B is number 0 and the second is
                // taken.
                if (!wanted.IsInstanceOfType(c) || (hasName && c.GetType() != wanted)) continue;
                if (seen++ == index) { found = c; break; }
            }
            result = found ?? throw Bad(where + ": dangling reference: '" + path + "' has no " + wanted.Name + (index > 0 ? " number " + index : ""));
        }
        // Catches a valid target of the wrong kind, such as an object path without a component in
        // a field that holds something else, before Set is called.
        if (!declared.IsInstanceOfType(result)) throw Bad(where + ": '" + path + "' is a " + result.GetType().Name + ", not a " + declared.Name);
        return result;
    }

    object ReadAsset(JsonElement e, JsonElement nameElement, Type declared, string where)
    {
        string name = nameElement.ValueKind == JsonValueKind.String ? nameElement.GetString()! : throw Bad(where + ": asset is not text");
        string type = e.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : throw Bad(where + ": the asset '" + name + "' has no type");
        // Without a ResolveAsset function the result is null as well, so a reference to an asset
        // is then reported as dangling.
        var asset = options.ResolveAsset?.Invoke(new AssetRef(name, type))
            ?? throw Bad(where + ": dangling reference to the " + type + " asset '" + name + "'");
        if (!declared.IsInstanceOfType(asset)) throw Bad(where + ": the asset '" + name + "' is a " + asset.GetType().Name + ", not a " + declared.Name);
        return asset;
    }

    /// <summary>Resolves "/Top/Child/…" in a tree: the first top object of that name, then the first child of each name.</summary>
    public static SceneObject? FindInTree(IReadOnlyList<SceneObject> tops, string path)
    {
        // A path needs the leading slash and at least one character after it, so "/" and empty
        // text find nothing.
        if (!path.StartsWith('/') || path.Length < 2) return null;
        var parts = path.Substring(1).Split('/');
        SceneObject? at = null;
        // The search does not go back: if two top objects are named "Hud" and only the second has
        // a "Timer", "/Hud/Timer" gives null.
        foreach (var top in tops) if (top.Name == parts[0]) { at = top; break; }
        for (int i = 1; i < parts.Length && at != null; i++) at = at.FindChild(parts[i]);
        return at;
    }
}
