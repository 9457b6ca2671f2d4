using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Brennik.App.Content;

/// <summary>
/// Writes the saved copy's text in two passes over the same code: the first only counts the characters,
/// the second writes them into a buffer of exactly that size. So the 15 MB copy of a large catalogue is
/// made straight into its result, with no growing buffer, no chunks that the collector has to move, and
/// no second copy for the encoding (UTF-16 LE is the characters' own bytes).
/// </summary>
internal ref struct SavedCopyWriter
{
    static readonly SearchValues<char> Specials = SearchValues.Create("\\¬|\n\r");

    readonly Span<char> destination;
    readonly bool counting;
    int length;

    SavedCopyWriter(Span<char> destination, bool counting)
    {
        this.destination = destination;
        this.counting = counting;
        length = 0;
    }

    /// <summary>A writer that only counts what it is given.</summary>
    public static SavedCopyWriter Counter() => new(default, true);

    /// <summary>A writer into <paramref name="destination"/>, which must hold all it is given.</summary>
    public static SavedCopyWriter Into(Span<char> destination) => new(destination, false);

    /// <summary>The characters given so far.</summary>
    public readonly int Length => length;

    public void Char(char c)
    {
        if (!counting) destination[length] = c;
        length++;
    }

    /// <summary>A text as it stands (a type name, a number already formatted).</summary>
    public void Plain(string text)
    {
        if (!counting) text.CopyTo(destination[length..]);
        length += text.Length;
    }

    /// <summary>A text with the saved copy's escape (see <see cref="SavedText"/>).</summary>
    public void Escaped(string text)
    {
        var rest = text.AsSpan();
        while (true)
        {
            int at = rest.IndexOfAny(Specials);
            var plain = at < 0 ? rest : rest[..at];
            if (!counting) plain.CopyTo(destination[length..]);
            length += plain.Length;
            if (at < 0) return;
            Char('\\');
            Char(rest[at] switch { '\\' => '\\', '¬' => '!', '|' => '/', '\n' => 'n', _ => 'r' });
            rest = rest[(at + 1)..];
        }
    }

    public void Number(long value)
    {
        if (value < 0)
        {
            Char('-');
            // The magnitude of long.MinValue is still a ulong.
            Number(unchecked((ulong)-(value + 1) + 1));
            return;
        }
        Number((ulong)value);
    }

    public void Number(ulong value)
    {
        if (counting)
        {
            length += Digits(value);
            return;
        }
        value.TryFormat(destination[length..], out int written, default, CultureInfo.InvariantCulture);
        length += written;
    }

    static int Digits(ulong value)
    {
        int digits = 1;
        while (value >= 10)
        {
            value /= 10;
            digits++;
        }
        return digits;
    }

    /// <summary>
    /// The bytes of a text that <paramref name="write"/> writes (it runs twice, and must write the same
    /// both times): UTF-16 LE with a byte-order mark, an unpaired surrogate as U+FFFD, as
    /// <see cref="System.Text.UnicodeEncoding"/> would make them.
    /// </summary>
    public static byte[] Utf16Bytes<TState>(TState state, WriteText<TState> write)
    {
        var counter = Counter();
        write(ref counter, state);
        // Every byte is written below, so the array need not be cleared first.
        var bytes = GC.AllocateUninitializedArray<byte>(2 + counter.Length * 2);
        bytes[0] = 0xFF;
        bytes[1] = 0xFE;
        var chars = MemoryMarshal.Cast<byte, char>(bytes.AsSpan(2));
        var writer = Into(chars);
        write(ref writer, state);
        if (writer.Length != counter.Length) throw new InvalidOperationException("the saved copy's text changed between its two passes");
        ReplaceUnpairedSurrogates(chars);
        if (!BitConverter.IsLittleEndian)
            for (int i = 2; i < bytes.Length; i += 2) (bytes[i], bytes[i + 1]) = (bytes[i + 1], bytes[i]);
        return bytes;
    }

    public delegate void WriteText<TState>(ref SavedCopyWriter writer, TState state);

    /// <summary>Every surrogate without its partner becomes U+FFFD, in place.</summary>
    public static void ReplaceUnpairedSurrogates(Span<char> text)
    {
        int i = text.IndexOfAnyInRange('\uD800', '\uDFFF');
        if (i < 0) return;
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            text[i] = '\uFFFD';
        }
    }
}
