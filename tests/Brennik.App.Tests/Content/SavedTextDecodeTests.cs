using System.Text;
using Brennik.App.Content;

namespace Brennik.App.Tests.Content;

/// <summary>
/// The saved list is decoded from its bytes in one step; the file reader it replaced is the reference,
/// since copies on users' disks were written and read by it: every byte-order mark it knew, none, and
/// bytes that do not decode.
/// </summary>
public class SavedTextDecodeTests
{
    static byte[] Bytes(params object[] pieces) => pieces.SelectMany(p => p switch
    {
        byte[] b => b,
        string hex => Convert.FromHexString(hex),
        _ => throw new ArgumentException("pieces are byte arrays or hex"),
    }).ToArray();

    static readonly string Sample = "|20100|de|escaped\nmühle|M\\!hle ¬ 😀|0|0\n";

    public static TheoryData<string, byte[]> Files => new()
    {
        { "UTF-16 LE with its mark", Bytes("FFFE", Encoding.Unicode.GetBytes(Sample)) },
        { "UTF-16 LE without a mark", Encoding.Unicode.GetBytes(Sample) },
        { "an odd last byte", Bytes("FFFE", Encoding.Unicode.GetBytes(Sample), "41") },
        { "an unpaired surrogate", Bytes("FFFE", "00D84100", "00DC") },
        { "a high surrogate before an odd last byte", Bytes("FFFE", "4100", "00D8", "41") },
        { "surrogates out of order", Bytes("FFFE", "00DC00D800D800DC") },
        { "UTF-8 with its mark", Bytes("EFBBBF", Encoding.UTF8.GetBytes(Sample)) },
        { "UTF-8 with broken bytes", Bytes("EFBBBF", "C328FF", Encoding.UTF8.GetBytes(Sample)) },
        { "UTF-16 BE with its mark", Bytes("FEFF", Encoding.BigEndianUnicode.GetBytes(Sample)) },
        { "UTF-32 LE with its mark (read as UTF-16 LE)", Bytes("FFFE0000", Encoding.UTF32.GetBytes(Sample)) },
        { "UTF-32 BE with its mark", Bytes("0000FEFF", new UTF32Encoding(true, false).GetBytes(Sample)) },
        { "the mark alone", Bytes("FFFE") },
        { "one byte", Bytes("FF") },
        { "nothing", [] },
    };

    [Theory, MemberData(nameof(Files))]
    public void A_saved_list_decodes_as_the_file_reader_read_it(string what, byte[] bytes)
    {
        string path = Path.Combine(Path.GetTempPath(), "brennik-decode-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllBytes(path, bytes);
            string reference = File.ReadAllText(path, Encoding.Unicode);
            Assert.True(reference == SavedText.Decode(bytes), what);
            Assert.True(reference == SavedText.ReadFile(path), what + " (from the file)");
            // Held outside the heap, the text keeps unpaired surrogates for the merge to make good line by line.
            using var outside = ListText.Read(path);
            var chars = outside.Span.ToArray();
            SavedCopyWriter.ReplaceUnpairedSurrogates(chars);
            Assert.True(reference == new string(chars), what + " (outside the heap)");
        }
        finally { File.Delete(path); }
    }
}
