using System.Globalization;
using System.Text;
using Brennik.Engine.Content;

namespace Brennik.ContentKit.Build;

/// <summary>
/// Small stand-in files of our own making: a one-page rules document, a content bundle with only its
/// manifest (the game-content work fills bundles), and a video placeholder for games without recorded
/// media. Every byte follows from the input.
/// </summary>
public static class PlaceholderFiles
{
    /// <summary>A PDF page with a title and lines of text (Latin-1 characters, Helvetica).</summary>
    public static byte[] Document(string title, IReadOnlyList<string> lines)
    {
        var latin1 = Encoding.Latin1;
        var content = new StringBuilder();
        content.Append("BT /F1 22 Tf 56 770 Td (").Append(PdfText(title)).Append(") Tj ET\n");
        float y = 730;
        foreach (var line in lines)
        {
            content.Append("BT /F1 12 Tf 56 ").Append(y.ToString(CultureInfo.InvariantCulture)).Append(" Td (").Append(PdfText(line)).Append(") Tj ET\n");
            y -= 18;
        }
        byte[] stream = latin1.GetBytes(content.ToString());

        var objects = new List<byte[]>
        {
            latin1.GetBytes("<< /Type /Catalog /Pages 2 0 R >>"),
            latin1.GetBytes("<< /Type /Pages /Kids [3 0 R] /Count 1 >>"),
            latin1.GetBytes("<< /Type /Page /Parent 2 0 R /MediaBox [0 0 595 842] /Resources << /Font << /F1 5 0 R >> >> /Contents 4 0 R >>"),
            Concat(latin1.GetBytes("<< /Length " + stream.Length.ToString(CultureInfo.InvariantCulture) + " >>\nstream\n"), stream, latin1.GetBytes("endstream")),
            latin1.GetBytes("<< /Type /Font /Subtype /Type1 /BaseFont /Helvetica /Encoding /WinAnsiEncoding >>"),
        };
        using var pdf = new MemoryStream();
        void Put(string s) { var b = latin1.GetBytes(s); pdf.Write(b); }
        Put("%PDF-1.4\n");
        var offsets = new List<long>();
        for (int i = 0; i < objects.Count; i++)
        {
            offsets.Add(pdf.Position);
            Put((i + 1).ToString(CultureInfo.InvariantCulture) + " 0 obj\n");
            pdf.Write(objects[i]);
            Put("\nendobj\n");
        }
        long xref = pdf.Position;
        Put("xref\n0 " + (objects.Count + 1).ToString(CultureInfo.InvariantCulture) + "\n0000000000 65535 f \n");
        foreach (long o in offsets) Put(o.ToString("D10", CultureInfo.InvariantCulture) + " 00000 n \n");
        Put("trailer\n<< /Size " + (objects.Count + 1).ToString(CultureInfo.InvariantCulture) + " /Root 1 0 R >>\nstartxref\n" + xref.ToString(CultureInfo.InvariantCulture) + "\n%%EOF\n");
        return pdf.ToArray();
    }

    static string PdfText(string text)
    {
        var sb = new StringBuilder();
        foreach (char c in text)
        {
            if (c is '(' or ')' or '\\') sb.Append('\\').Append(c);
            else if (c == '–' || c == '—') sb.Append('-');
            else if (c == '„' || c == '“' || c == '”') sb.Append('"');
            else if (c == '’' || c == '‘') sb.Append('\'');
            else if (c > 0xFF) sb.Append('?');
            else sb.Append(c);
        }
        return sb.ToString();
    }

    static byte[] Concat(params byte[][] parts)
    {
        var all = new byte[parts.Sum(p => p.Length)];
        int at = 0;
        foreach (var p in parts) { Buffer.BlockCopy(p, 0, all, at, p.Length); at += p.Length; }
        return all;
    }

    /// <summary>A bundle with its manifest and no assets yet, written by the engine's own bundle writer.</summary>
    public static byte[] Bundle(string name, string kind) =>
        new BundleWriter(name, kind).ToBytes(out var error) ?? throw new InvalidOperationException("placeholder bundle " + name + ": " + error);

    /// <summary>A few bytes that stand where a game's video goes until its media are recorded.</summary>
    public static byte[] Video(string gameId) =>
        Encoding.ASCII.GetBytes("RIFF\0\0\0\0AVI placeholder video of " + gameId + "\n");
}
