using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Brennik.App.Content;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;

namespace Brennik.ContentKit.ReadList;

/// <summary>
/// <c>read-list FILE --type loca|bundles|saved [--locale CODE]</c>: reads a list through the app's own
/// parser and merge into a fresh package list and prints what the app would hold as one JSON document
/// on standard output; the app's log lines go to standard error. A refused list still exits 0, with
/// "accepted": false and the reason in the log, so a publisher sees why.
/// </summary>
public static class ReadListCommand
{
    public const string Usage = "read-list FILE --type loca|bundles|saved [--locale CODE]";

    public static int Run(string[] args)
    {
        string? file = null, typeName = null, locale = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--type" when i + 1 < args.Length: typeName = args[++i]; break;
                case "--locale" when i + 1 < args.Length: locale = args[++i]; break;
                default:
                    if (file == null && !args[i].StartsWith("--", StringComparison.Ordinal)) file = args[i];
                    else return Fail("unknown or incomplete option " + args[i]);
                    break;
            }
        }
        if (file == null || typeName == null) return Fail("a file and --type are needed");
        if (!Enum.TryParse<ListType>(typeName, ignoreCase: false, out var type) || !Enum.IsDefined(type) || char.IsDigit(typeName[0]))
            return Fail("--type must be loca, bundles or saved");
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("read-list: cannot read " + file + ": " + ex.Message);
            return 1;
        }
        locale ??= LocaleFromName(Path.GetFileName(file)) ?? "de";

        string data = Path.Combine(Path.GetTempPath(), "brennik-read-list-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        Log.ToConsole = false;
        Action<LogEntry> toStderr = e => Console.Error.WriteLine("[" + e.Level.ToString().ToLowerInvariant() + "] " + e.Message);
        Log.Written += toStderr;
        try
        {
            _ = new Runtime(new RuntimeOptions { DataFolder = data });
            Paths.Reset();
            PackageList.ResetState();
            PackageList.localeSource = () => locale;
            PackageList.Init(false);
            // The saved copy is read as the app reads it from disk (its byte-order mark dropped); server
            // lists are decoded as the app decodes a response body, without any treatment.
            string text = type == ListType.saved ? ReadSaved(bytes) : Encoding.Unicode.GetString(bytes);
            PackageList.SetData(text, type);
            Console.Out.Write(ToJson(PackageList.lastListVersion > 0));
            Console.Out.WriteLine();
            return 0;
        }
        finally
        {
            Log.Written -= toStderr;
            PackageList.ResetState();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    static int Fail(string message)
    {
        Console.Error.WriteLine("read-list: " + message);
        Console.Error.WriteLine("usage: " + Usage);
        return 2;
    }

    static string ReadSaved(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.Unicode, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>The locale code of a list's file name ("brennik_loca_en_android.sav3" → "en").</summary>
    static string? LocaleFromName(string name)
    {
        var parts = Path.GetFileNameWithoutExtension(name).Split('_');
        int at = Array.IndexOf(parts, "android");
        return at >= 1 && parts[at - 1].Length is >= 2 and <= 5 ? parts[at - 1] : null;
    }

    /// <summary>The package list as the app holds it now.</summary>
    public static string ToJson(bool accepted)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteBoolean("accepted", accepted);
            w.WriteNumber("version", PackageList.lastListVersion);
            w.WriteStartArray("sections");
            foreach (var s in PackageList.sections)
            {
                w.WriteStartObject();
                w.WriteString("id", s.id);
                w.WriteString("title", s.title);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("packages");
            foreach (var p in PackageList.packages)
            {
                w.WriteStartObject();
                w.WriteString("id", p.id);
                w.WriteString("section", p.section);
                w.WriteString("title", p.title);
                w.WriteNumber("prio", p.prio);
                w.WriteStartArray("parts");
                foreach (var part in p.parts)
                {
                    w.WriteStartObject();
                    w.WriteString("title", part.title);
                    w.WriteStartArray("resources");
                    foreach (var r in part.resources)
                    {
                        w.WriteStartObject();
                        w.WriteString("type", r.type.ToString());
                        w.WriteString("filename", r.filename);
                        w.WriteNumber("size", r.size);
                        w.WriteString("checksum1", r.checksum1);
                        w.WriteString("checksum2", r.checksum2);
                        w.WriteEndObject();
                    }
                    w.WriteEndArray();
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
