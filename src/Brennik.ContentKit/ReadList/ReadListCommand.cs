using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Brennik.App.Content;

namespace Brennik.ContentKit.ReadList;

/// <summary>
/// <c>read-list FILE --type loca|bundles|saved</c>: reads a list through the app's own
/// merge (<see cref="ListMerge"/>) into an empty catalogue and prints what the app would hold as one JSON document
/// on standard output; the app's log lines go to standard error. A refused list still exits 0, with
/// "accepted": false and the reason in the log, so a publisher sees why.
/// </summary>
public static class ReadListCommand
{
    public const string Usage = "read-list FILE --type loca|bundles|saved";

    public static int Run(string[] args)
    {
        string? file = null, typeName = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--type" when i + 1 < args.Length: typeName = args[++i]; break;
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

        // The saved copy is read as the app reads it from disk (its byte-order mark dropped); server
        // lists are decoded as the app decodes a response body, without any treatment.
        string text = type == ListType.saved ? ReadSaved(bytes) : Encoding.Unicode.GetString(bytes);
        // A fresh device: an empty catalogue and no local files, so every listed file counts as missing.
        var result = ListMerge.Merge(text, type, CatalogueRecords.Empty, LocalFileSnapshot.Empty);
        foreach (var (level, message) in result.Messages)
            Console.Error.WriteLine("[" + level.ToString().ToLowerInvariant() + "] " + message);
        Console.Out.Write(ToJson(result));
        Console.Out.WriteLine();
        return 0;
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

    /// <summary>The package list as the app would hold it after <paramref name="result"/>.</summary>
    public static string ToJson(ListMergeResult result)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteBoolean("accepted", result.Accepted);
            w.WriteNumber("version", result.Version);
            w.WriteStartArray("sections");
            foreach (var s in result.Catalogue.Sections)
            {
                w.WriteStartObject();
                w.WriteString("id", s.id);
                w.WriteString("title", s.title);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("packages");
            foreach (var p in result.Catalogue.Packages)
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
