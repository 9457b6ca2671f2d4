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
    /// The text with every unpaired surrogate replaced by U+FFFD, as writing it in UTF-16 would do; a list
    /// is read in this form so that what the saved copy writes is what the catalogue held.
    /// </summary>
    public static string WellFormed(string text)
    {
        // Most lists hold no surrogate at all: one vectorised search answers for them.
        int first = text.AsSpan().IndexOfAnyInRange('\uD800', '\uDFFF');
        if (first < 0) return text;
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) return Replace(text);
        }
        return text;
    }

    static string Replace(string text)
    {
        var chars = text.ToCharArray();
        SavedCopyWriter.ReplaceUnpairedSurrogates(chars);
        return new string(chars);
    }
}
