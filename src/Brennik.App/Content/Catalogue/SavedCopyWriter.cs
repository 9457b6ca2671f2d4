using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Brennik.App.Content;

/// <summary>
/// Writes the saved copy's text into a buffer outside the collector's heap, which grows as needed and
/// is freed at the end, then copies it once into its result: the 15 MB copy of a large catalogue is
/// made with no chunks for the collector to move, no large object but the result, and no encoding step
/// (UTF-16 LE is the characters' own bytes). Dispose it (the buffer is not the collector's).
/// </summary>
internal unsafe ref struct SavedCopyWriter
{
    static readonly SearchValues<char> Specials = SearchValues.Create("\\¬|\n\r");

    char* buffer;
    int capacity;
    int length;
    // With a stream, the buffer is a chunk, written out whenever it is full.
    readonly Stream? sink;

    /// <summary>A writer with room for <paramref name="capacity"/> characters to begin with.</summary>
    public SavedCopyWriter(int capacity)
    {
        this.capacity = Math.Max(capacity, 64);
        buffer = (char*)NativeMemory.Alloc((nuint)this.capacity, sizeof(char));
        length = 0;
        sink = null;
    }

    /// <summary>
    /// A writer that writes the text's UTF-16 LE bytes to <paramref name="sink"/> chunk by chunk (an
    /// unpaired surrogate as U+FFFD, as <see cref="ToUtf16Bytes"/>); <see cref="Flush"/> writes the rest.
    /// </summary>
    public SavedCopyWriter(Stream sink, int chunk = 1 << 15) : this(chunk) => this.sink = sink;

    /// <summary>The characters written so far.</summary>
    public readonly int Length => length;

    public readonly ReadOnlySpan<char> Written => new(buffer, length);

    public void Dispose()
    {
        if (buffer != null) NativeMemory.Free(buffer);
        buffer = null;
        capacity = length = 0;
    }

    // Called for every field of a 15 MB copy: the common case (it fits) is inlined, the rest is not.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    Span<char> Room(int count) => count <= capacity - length ? new Span<char>(buffer + length, count) : Grow(count);

    [MethodImpl(MethodImplOptions.NoInlining)]
    Span<char> Grow(int count)
    {
        if (sink != null && count > capacity - length) Flush(final: false);
        if (count > capacity - length)
        {
            long wanted = Math.Max((long)capacity * 2, (long)length + count);
            if (wanted > Array.MaxLength) throw new OutOfMemoryException("the saved copy is larger than any text can be");
            buffer = (char*)NativeMemory.Realloc(buffer, (nuint)wanted * sizeof(char));
            capacity = (int)wanted;
        }
        return new Span<char>(buffer + length, count);
    }

    public void Char(char c)
    {
        if (length == capacity) Room(1);
        buffer[length++] = c;
    }

    /// <summary>A text as it stands (a type name).</summary>
    public void Plain(string text)
    {
        text.CopyTo(Room(text.Length));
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
            plain.CopyTo(Room(plain.Length));
            length += plain.Length;
            if (at < 0) return;
            Char('\\');
            Char(rest[at] switch { '\\' => '\\', '¬' => '!', '|' => '/', '\n' => 'n', _ => 'r' });
            rest = rest[(at + 1)..];
        }
    }

    public void Number(long value)
    {
        value.TryFormat(Room(20), out int written, default, CultureInfo.InvariantCulture);
        length += written;
    }

    public void Number(ulong value)
    {
        value.TryFormat(Room(20), out int written, default, CultureInfo.InvariantCulture);
        length += written;
    }

    /// <summary>
    /// Hands the buffer with the text written to the caller, who frees it (<see cref="NativeMemory.Free"/>);
    /// the writer holds nothing after.
    /// </summary>
    public (IntPtr Text, int Length) Detach()
    {
        var detached = ((IntPtr)buffer, length);
        buffer = null;
        capacity = length = 0;
        return detached;
    }

    /// <summary>The text written, as it stands.</summary>
    public readonly string ToText() => new(buffer, 0, length);

    /// <summary>
    /// The bytes of the text written: UTF-16 LE with a byte-order mark, an unpaired surrogate as U+FFFD,
    /// as <see cref="System.Text.UnicodeEncoding"/> would make them.
    /// </summary>
    public readonly byte[] ToUtf16Bytes()
    {
        // Every byte is written below, so the array need not be cleared first.
        var bytes = GC.AllocateUninitializedArray<byte>(2 + length * 2);
        bytes[0] = 0xFF;
        bytes[1] = 0xFE;
        var chars = MemoryMarshal.Cast<byte, char>(bytes.AsSpan(2));
        Written.CopyTo(chars);
        ReplaceUnpairedSurrogates(chars);
        if (!BitConverter.IsLittleEndian)
            for (int i = 2; i < bytes.Length; i += 2) (bytes[i], bytes[i + 1]) = (bytes[i + 1], bytes[i]);
        return bytes;
    }

    /// <summary>
    /// Writes what the buffer holds to the stream; a high surrogate at its end waits for the next chunk
    /// unless <paramref name="final"/>, so a pair cut by the chunk's end stays a pair.
    /// </summary>
    public void Flush(bool final = true)
    {
        if (sink == null) throw new InvalidOperationException("the writer has no stream");
        int keep = !final && length > 0 && char.IsHighSurrogate(buffer[length - 1]) ? 1 : 0;
        var chars = new Span<char>(buffer, length - keep);
        ReplaceUnpairedSurrogates(chars);
        WriteUtf16(sink, chars);
        if (keep == 1) buffer[0] = buffer[length - 1];
        length = keep;
    }

    /// <summary>Writes <paramref name="chars"/> (no lone surrogates left) to <paramref name="sink"/> as UTF-16 LE.</summary>
    public static void WriteUtf16(Stream sink, ReadOnlySpan<char> chars)
    {
        if (BitConverter.IsLittleEndian) sink.Write(MemoryMarshal.AsBytes(chars));
        else sink.Write(System.Text.Encoding.Unicode.GetBytes(chars.ToArray()));
    }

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
