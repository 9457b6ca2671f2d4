using System.Globalization;
using System.Text;
using Brennik.Engine.Logging;

namespace Brennik.Engine.Storage;

/// <summary>
/// The key-value settings store: integers, floats and strings by key. Values live in memory and reach
/// "settings.json" on <see cref="Save"/> (hosts also save on going to the background and on quit).
/// The file is one JSON object, key → {"type": "int"|"float"|"string", "value": …}, written atomically
/// (temporary file, flush to disk, rename); a corrupt file is set aside with a log line.
/// Asking for a key with another type answers the default, as a missing key does.
/// </summary>
public sealed class SettingsStore
{
    enum Kind { Int, Float, String }

    // A class, not a struct: a dictionary of a struct of this assembly is generic code that the
    // ahead-of-time images cannot hold (the dictionary's code lives in the framework), so it was compiled
    // on first use, on the main thread before the window opened (about 8 ms). Values are set on events,
    // never per frame, so the object per set costs nothing that matters.
    sealed class Entry(Kind kind, long i, double f, string? text)
    {
        public Kind Kind { get; } = kind;
        public long Int { get; } = i;
        public double Float { get; } = f;
        public string? Text { get; } = text;

        public bool Same(Entry other) =>
            Kind == other.Kind && Int == other.Int && Float.Equals(other.Float) && string.Equals(Text, other.Text, StringComparison.Ordinal);
    }

    readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    bool dirty;

    /// <summary>A store over "settings.json" in <paramref name="folder"/>; null keeps it in memory only.</summary>
    public SettingsStore(string? folder)
    {
        FilePath = folder == null ? null : System.IO.Path.Combine(folder, "settings.json");
        Load();
    }

    /// <summary>The settings file, or null for a store in memory only.</summary>
    public string? FilePath { get; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? (int)Math.Clamp(e.Int, int.MinValue, int.MaxValue) : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? (float)e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text ?? "" : defaultValue;

    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Put(key, new Entry(Kind.String, 0, 0, value ?? ""));

    void Put(string key, Entry entry)
    {
        if (values.TryGetValue(key, out var old) && old.Same(entry)) return;
        values[key] = entry;
        dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        dirty = true;
    }

    /// <summary>All keys, in no particular order.</summary>
    public IEnumerable<string> Keys => values.Keys;

    /// <summary>Writes the file when something changed since the last save. Never throws.</summary>
    public void Save()
    {
        if (FilePath == null || !dirty) return;
        if (SafeFile.TryWrite(FilePath, WriteJson, out var error)) dirty = false;
        else Log.Error("SettingsStore.Save: " + error);
    }

    void WriteJson(Stream stream) => stream.Write(Encoding.UTF8.GetBytes(Text()));

    string Text()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        var w = new SettingsJson.Writer(sb);
        foreach (var key in values.Keys.Order(StringComparer.Ordinal))
        {
            var e = values[key];
            switch (e.Kind)
            {
                case Kind.Int: w.WriteMember(key, "int", e.Int.ToString(inv)); break;
                case Kind.Float:
                    // JSON has no NaN or infinity; those are written as their names and read back.
                    float f = (float)e.Float;
                    w.WriteMember(key, "float", float.IsFinite(f) ? f.ToString(inv) : "\"" + f.ToString(inv) + "\"");
                    break;
                default:
                    var value = new StringBuilder();
                    SettingsJson.WriteString(value, e.Text ?? "");
                    w.WriteMember(key, "string", value.ToString());
                    break;
            }
        }
        w.End();
        return sb.ToString();
    }

    void Load()
    {
        if (FilePath == null) return;
        // A temporary file left by a crash before its rename is incomplete by definition; the old file stands.
        SafeFile.DeleteLeftover(FilePath);
        if (!File.Exists(FilePath)) return;
        try
        {
            foreach (var m in SettingsJson.Read(File.ReadAllBytes(FilePath)))
                values[m.Key] = ParseEntry(m);
        }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            SetAside(ex.Message);
        }
    }

    static Entry ParseEntry(SettingsJson.Member m)
    {
        var inv = CultureInfo.InvariantCulture;
        var v = m.Value;
        if (m.Type.Kind == SettingsJson.ValueKind.None) throw new FormatException("key '" + m.Key + "' has no type");
        if (v.Kind == SettingsJson.ValueKind.None) throw new FormatException("key '" + m.Key + "' has no value");
        string type = m.Type.Kind switch
        {
            SettingsJson.ValueKind.String => m.Type.Text!,
            SettingsJson.ValueKind.Null => "",
            _ => throw new FormatException("the type of key '" + m.Key + "' is not a text"),
        };
        switch (type)
        {
            case "int":
                if (v.Kind != SettingsJson.ValueKind.Number || !long.TryParse(v.Text, NumberStyles.AllowLeadingSign, inv, out long i))
                    throw new FormatException("the value of key '" + m.Key + "' is not a whole number in range");
                return new Entry(Kind.Int, i, 0, null);
            case "float":
                double d = v.Kind switch
                {
                    SettingsJson.ValueKind.String => ParseNonFinite(v.Text),
                    SettingsJson.ValueKind.Number when double.TryParse(v.Text, NumberStyles.Float, inv, out double n) && double.IsFinite(n) => n,
                    _ => throw new FormatException("the value of key '" + m.Key + "' is not a number"),
                };
                return new Entry(Kind.Float, 0, d, null);
            case "string":
                return v.Kind switch
                {
                    SettingsJson.ValueKind.String => new Entry(Kind.String, 0, 0, v.Text),
                    SettingsJson.ValueKind.Null => new Entry(Kind.String, 0, 0, ""),
                    _ => throw new FormatException("the value of key '" + m.Key + "' is not a text"),
                };
            default: throw new FormatException("unknown type '" + type + "' of key '" + m.Key + "'");
        }
    }

    static double ParseNonFinite(string? text) => text switch
    {
        "NaN" => double.NaN,
        "Infinity" or "∞" => double.PositiveInfinity,
        "-Infinity" or "-∞" => double.NegativeInfinity,
        _ => throw new FormatException("a float value is the text '" + text + "'"),
    };

    void SetAside(string reason)
    {
        string aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        try { File.Move(FilePath!, aside, overwrite: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { aside = "(could not move it)"; }
        Log.Warning("SettingsStore: " + FilePath + " is corrupt (" + reason + "); set aside as " + aside + ", starting with empty settings.");
    }

    /// <summary>The file as it would be written now (for tests and the tree dump).</summary>
    public string ToJson() => Text();
}
