using System.Globalization;
using System.Text.Json;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;

namespace Brennik.Engine.Platform;

/// <summary>
/// Custom analytics events with named parameters. Each event is one line of JSON,
/// <c>{"time": ISO-8601 UTC, "event": name, "params": {…}}</c>, appended to "analytics.jsonl" in the data
/// folder, and one log line "Analytics: name {…}". Nothing leaves the machine.
/// </summary>
public static class Analytics
{
    public const string FileName = "analytics.jsonl";

    static readonly JsonWriterOptions options = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Runs the code an event goes through once, writing nothing (the JSON writer with its encoder and the
    /// parameter copy are first-time code worth several milliseconds), so the first real event is quick.
    /// Safe from any thread.
    /// </summary>
    public static void Prepare()
    {
        var parameters = new Dictionary<string, string> { ["prepare"] = "\u00e4" };
        var list = parameters.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)).ToList();
        _ = Json(w => WriteParams(w, list));
        _ = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
    }

    /// <summary>Records <paramref name="eventName"/>; answers false for an empty name or a file that cannot be written (logged).</summary>
    public static bool CustomEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters = null) =>
        Record(eventName, parameters?.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)));

    public static bool CustomEvent(string eventName, IReadOnlyDictionary<string, string> parameters) =>
        Record(eventName, parameters.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)));

    static bool Record(string eventName, IEnumerable<KeyValuePair<string, object?>>? parameters)
    {
        if (string.IsNullOrWhiteSpace(eventName))
        {
            Log.Warning("Analytics: an event without a name is not recorded");
            return false;
        }
        // The name goes into the log line as it is: a line break in it would forge further log lines.
        foreach (char c in eventName)
            if (char.IsControl(c))
            {
                Log.Warning("Analytics: an event name with control characters is not recorded");
                return false;
            }
        var rt = Runtime.Current;
        var list = parameters?.ToList() ?? [];
        string paramsJson = Json(w => WriteParams(w, list));
        Log.Info("Analytics: " + eventName + " " + paramsJson);
        if (rt.DataFolder == null) return true;
        string line = Json(w =>
        {
            w.WriteStartObject();
            w.WriteString("time", rt.WallClock.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("event", eventName);
            w.WritePropertyName("params");
            WriteParams(w, list);
            w.WriteEndObject();
        });
        try
        {
            Directory.CreateDirectory(rt.DataFolder);
            File.AppendAllText(Path.Combine(rt.DataFolder, FileName), line + "\n");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Analytics: cannot write " + FileName + ": " + ex.Message);
            return false;
        }
    }

    static string Json(Action<Utf8JsonWriter> write)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, options)) write(w);
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    static void WriteParams(Utf8JsonWriter w, List<KeyValuePair<string, object?>> list)
    {
        w.WriteStartObject();
        foreach (var (key, value) in list)
        {
            w.WritePropertyName(key);
            switch (value)
            {
                case null: w.WriteNullValue(); break;
                case string s: w.WriteStringValue(s); break;
                case bool b: w.WriteBooleanValue(b); break;
                case int or long or short or byte or uint or ushort or sbyte: w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
                case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
                case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
                case decimal m: w.WriteNumberValue(m); break;
                case IFormattable fmt: w.WriteStringValue(fmt.ToString(null, CultureInfo.InvariantCulture)); break;
                default: w.WriteStringValue(value.ToString()); break;
            }
        }
        w.WriteEndObject();
    }
}
