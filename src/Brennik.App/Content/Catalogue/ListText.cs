using System.Runtime.InteropServices;

namespace Brennik.App.Content;

/// <summary>
/// A saved list's text held outside the collector's heap while it is merged (<see cref="ListMerge.Merge(ReadOnlySpan{char}, ListType, CatalogueRecords, ILocalFiles)"/>
/// reads it in place and keeps nothing of it). The 15 MB text of a large catalogue as a string is one
/// large object, and every few of those start a full collection of everything the merge has built;
/// here the usual file, UTF-16 LE with its mark, is read straight into native memory, freed by
/// <see cref="Dispose"/>. Any other file is decoded as <see cref="SavedText.Decode"/> reads it. Unpaired
/// surrogates are left as they are: the merge reads them as U+FFFD line by line (<see cref="ListLines"/>).
/// </summary>
internal sealed unsafe class ListText : IDisposable
{
    char* chars;
    int length;
    readonly string? decoded;

    ListText(char* chars, int length)
    {
        this.chars = chars;
        this.length = length;
    }

    ListText(string decoded) => this.decoded = decoded;

    public ReadOnlySpan<char> Span => decoded != null ? decoded.AsSpan() : new ReadOnlySpan<char>(chars, length);

    /// <summary>Reads the file at <paramref name="path"/>; throws as the file functions do when it cannot be read.</summary>
    public static ListText Read(string path)
    {
        using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.SequentialScan);
        long size = RandomAccess.GetLength(file);
        if (!SavedText.IsUtf16WithMark(file, size))
        {
            var bytes = new byte[size];
            int got = SavedText.ReadAll(file, bytes, 0);
            return new ListText(SavedText.Decode(bytes.AsSpan(0, got)));
        }
        long payload = size - 2;
        // An odd last byte is one character that does not decode.
        int count = (int)(payload / 2 + payload % 2);
        var memory = (char*)NativeMemory.Alloc((nuint)Math.Max(count, 1), sizeof(char));
        var text = new ListText(memory, count);
        try
        {
            var span = new Span<char>(memory, count);
            var into = MemoryMarshal.AsBytes(span)[..(int)payload];
            if (SavedText.ReadAll(file, into, 2) != into.Length) throw new IOException("the file became shorter while it was read");
            if (payload % 2 == 1) span[^1] = '\uFFFD';
            return text;
        }
        catch
        {
            text.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        if (chars != null) NativeMemory.Free(chars);
        chars = null;
        length = 0;
        GC.SuppressFinalize(this);
    }

    // A text whose owner forgot it (a load set aside) still goes back.
    ~ListText()
    {
        if (chars != null) NativeMemory.Free(chars);
    }
}
