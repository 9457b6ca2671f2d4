using System.Runtime.InteropServices;
using System.Text;

namespace Brennik.App.Content;

/// <summary>
/// The escape of the app's own saved copy of the catalogue. The server's lists have no escape, and
/// lists in the single-segment forms may carry a "¬" in a title or file name; written unchanged into the
/// segmented form, it would split its line at the next start and lose the package. So the saved copy
/// writes a backslash as "\\", "¬" as "\!", "|" as "\/" and line breaks as "\n" and "\r", and marks its
/// header with <see cref="HeaderMark"/>; a copy without the mark (an older app's) is read as it stands.
/// </summary>
public static class SavedText
{
    /// <summary>Field 3 of a saved copy's header whose texts are escaped.</summary>
    public const string HeaderMark = "escaped";

    /// <summary>Whether <paramref name="text"/> needs <see cref="Escape"/> at all (most do not).</summary>
    static bool NeedsEscape(string text)
    {
        foreach (char c in text)
            if (c is '\\' or '¬' or '|' or '\n' or '\r') return true;
        return false;
    }

    public static string Escape(string text)
    {
        if (!NeedsEscape(text)) return text;
        var sb = new StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            switch (c)
            {
                case '\\': sb.Append("\\\\"); break;
                case '¬': sb.Append("\\!"); break;
                case '|': sb.Append("\\/"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                default: sb.Append(c); break;
            }
        }
        return sb.ToString();
    }

    /// <summary>The inverse of <see cref="Escape"/>; a backslash before any other character stays as it is.</summary>
    public static string Unescape(string text) => text.IndexOf('\\') < 0 ? text : Unescape(text.AsSpan());

    /// <inheritdoc cref="Unescape(string)"/>
    public static string Unescape(ReadOnlySpan<char> text)
    {
        int first = text.IndexOf('\\');
        if (first < 0) return text.ToString();
        var sb = new StringBuilder(text.Length);
        sb.Append(text[..first]);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (c != '\\' || i + 1 == text.Length)
            {
                sb.Append(c);
                continue;
            }
            char next = text[i + 1];
            char? plain = next switch { '\\' => '\\', '!' => '¬', '/' => '|', 'n' => '\n', 'r' => '\r', _ => null };
            if (plain == null)
            {
                sb.Append(c);
                continue;
            }
            sb.Append(plain.Value);
            i++;
        }
        return sb.ToString();
    }

    /// <summary>
    /// The text of a saved list's bytes, read as the app always read its file: UTF-16 LE, its byte-order
    /// mark dropped; without that mark another one may say UTF-8, UTF-16 BE or UTF-32 BE; bytes that do not
    /// decode become U+FFFD.
    /// </summary>
    public static string Decode(ReadOnlySpan<byte> bytes)
    {
        // In the reader's order: its own encoding's mark first, then the marks it detects.
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE])) return Encoding.Unicode.GetString(bytes[2..]);
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF])) return Encoding.BigEndianUnicode.GetString(bytes[2..]);
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) return Encoding.UTF8.GetString(bytes[3..]);
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0, 0, 0xFE, 0xFF])) return new UTF32Encoding(bigEndian: true, byteOrderMark: false).GetString(bytes[4..]);
        return Encoding.Unicode.GetString(bytes);
    }

    /// <summary>
    /// <see cref="Decode"/> of the file at <paramref name="path"/>. The usual file, UTF-16 LE with its
    /// mark, is read straight into the characters of its string: one large object for the collector
    /// instead of the bytes and the text (on a little-endian machine, which UTF-16 LE's bytes already are).
    /// </summary>
    public static string ReadFile(string path)
    {
        using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.SequentialScan);
        long size = RandomAccess.GetLength(file);
        if (!IsUtf16WithMark(file, size))
        {
            var bytes = new byte[size];
            int got = ReadAll(file, bytes, 0);
            return Decode(bytes.AsSpan(0, got));
        }
        long payload = size - 2;
        // An odd last byte is one character that does not decode.
        int chars = (int)(payload / 2 + payload % 2);
        string text = string.Create(chars, (file, payload), static (span, state) =>
        {
            var bytes = MemoryMarshal.AsBytes(span)[..(int)state.payload];
            int got = ReadAll(state.file, bytes, 2);
            if (got != bytes.Length) throw new IOException("the file became shorter while it was read");
            if (state.payload % 2 == 1) span[^1] = '\uFFFD';
            SavedCopyWriter.ReplaceUnpairedSurrogates(state.payload % 2 == 1 ? span[..^1] : span);
        });
        return text;
    }

    /// <summary>Whether the file starts with the UTF-16 LE mark and can be read as characters in place (a little-endian machine).</summary>
    internal static bool IsUtf16WithMark(Microsoft.Win32.SafeHandles.SafeFileHandle file, long size)
    {
        Span<byte> mark = stackalloc byte[2];
        return BitConverter.IsLittleEndian && size >= 2 && size < int.MaxValue && RandomAccess.Read(file, mark, 0) == 2 && mark[0] == 0xFF && mark[1] == 0xFE;
    }

    internal static int ReadAll(Microsoft.Win32.SafeHandles.SafeFileHandle file, Span<byte> into, long offset)
    {
        int got = 0;
        while (got < into.Length)
        {
            int n = RandomAccess.Read(file, into[got..], offset + got);
            if (n <= 0) break;
            got += n;
        }
        return got;
    }
}
