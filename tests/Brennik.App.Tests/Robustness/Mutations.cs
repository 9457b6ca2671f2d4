using System.Text;
using CsCheck;

namespace Brennik.App.Tests.Robustness;

/// <summary>Generators that damage a valid text the way a broken server, a cut download or a hostile list would.</summary>
static class Mutations
{
    /// <summary>Field values that have broken readers: numbers at and past their limits, separators, path tricks, odd characters.</summary>
    public static readonly string[] Hostile =
    {
        "", " ", "0", "-1", "+1", " 1", "1 ", "01", "1e3", "0x10", "٣", "１", "2147483647", "2147483648", "-2147483648",
        "4294967295", "18446744073709551615", "18446744073709551616", "99999999999999999999999",
        "|", "||", "¬", "¬¬", "|¬|", "\n", "\r", "\r\n", "\u0085", "\u2028", "\t", "\0",
        ".", "..", "../", "../../outside.png", "..\\outside.png", "/etc/passwd", "/", "\\", "C:", "C:\\x", "c:evil", "~", "~/x",
        "sub/inner.png", "a/../b", "%2e%2e", "%2F", "\ufeff", "\ufffe", "\ud800", "\udc00", "\ud83d\ude00", "\u202e", "x\u0000y",
        "icon", "loca", "sceneBundle", "linkToManual", "undef", "Icon", "brennik_de_android.sav3", "brennik_de_android.sav3.tmp",
        new string('a', 300), new string('9', 60), new string('|', 200), new string('¬', 200), "CON", "NUL", "aux.txt",
        "<html>", "&amp;", "\"", "'", "*", "?",
    };

    static readonly Gen<string> HostileGen = Gen.Int[0, Hostile.Length - 1].Select(i => Hostile[i]);

    static readonly Gen<string> Noise = Gen.Char.Array[0, 12].Select(c => new string(c));

    /// <summary>One damage to <paramref name="text"/>, chosen and placed by the generator.</summary>
    public static Gen<string> Mutate(string text, char[] separators) =>
        Gen.Select(Gen.Int[0, 9], Gen.Int[0, Math.Max(0, text.Length - 1)], Gen.OneOf(HostileGen, Noise), Gen.Int[0, 1000])
           .Select(t => Apply(text, separators, t.Item1, t.Item2, t.Item3, t.Item4));

    /// <summary>Several damages one after another.</summary>
    public static Gen<string> MutateMany(string text, char[] separators, int most) =>
        Gen.Int[1, most].SelectMany(n => Repeat(Gen.Const(text), separators, n));

    static Gen<string> Repeat(Gen<string> gen, char[] separators, int n) =>
        n == 0 ? gen : Repeat(gen.SelectMany(t => Mutate(t, separators)), separators, n - 1);

    static string Apply(string text, char[] separators, int kind, int at, string token, int number)
    {
        if (text.Length == 0) return token;
        at = Math.Min(at, text.Length - 1);
        // The field the position falls in: from the separator before it to the one after it.
        int start = text.LastIndexOfAny(separators, at) + 1;
        int end = text.IndexOfAny(separators, at);
        if (end < 0) end = text.Length;
        if (end < start) end = start;
        switch (kind)
        {
            case 0: return text.Substring(0, start) + token + text.Substring(end);                      // replace a field
            case 1: return text.Substring(0, start) + number.ToString() + text.Substring(end);          // replace a field by a number
            case 2: return text.Remove(at, 1);                                                           // drop one character
            case 3: return text.Insert(at, separators[number % separators.Length].ToString());           // an extra separator
            case 4: return text.Substring(0, at);                                                        // cut short
            case 5: return text.Insert(at, token);                                                       // inserted noise
            case 6:                                                                                      // a line repeated or dropped
            {
                var lines = text.Split('\n').ToList();
                int l = number % lines.Count;
                if (number % 2 == 0) lines.Insert(l, lines[l]); else lines.RemoveAt(l);
                return string.Join('\n', lines);
            }
            case 7: return (number % 3) switch { 0 => "\ufeff" + text, 1 => "\ufeff\ufeff" + text, _ => text.Replace("\n", "\r\n") };
            case 8:                                                                                      // one field copied over another
            {
                var fields = text.Split(separators);
                if (fields.Length < 2) return text;
                string other = fields[number % fields.Length];
                return text.Substring(0, start) + other + text.Substring(end);
            }
            default: return text.Substring(0, start) + new string(text[start..end].Reverse().ToArray()) + text.Substring(end);
        }
    }

    /// <summary>Bytes of <paramref name="text"/> as the server sends them, then damaged: odd lengths, other encodings, marks, cuts.</summary>
    public static Gen<byte[]> AsDamagedBytes(Gen<string> texts) =>
        Gen.Select(texts, Gen.Int[0, 6], Gen.Int[0, 1000], Gen.Byte).Select(t => Damage(t.Item1, t.Item2, t.Item3, t.Item4));

    static byte[] Damage(string text, int kind, int number, byte b)
    {
        byte[] bytes = Encoding.Unicode.GetBytes(text);
        switch (kind)
        {
            case 0: return bytes;
            case 1: return bytes.Length == 0 ? new[] { b } : bytes[..(1 + number % bytes.Length)];    // cut, often at an odd length
            case 2: return bytes.Concat(new[] { b }).ToArray();                                         // one stray byte
            case 3: return new byte[] { 0xFF, 0xFE }.Concat(bytes).ToArray();
            case 4: return new byte[] { 0xEF, 0xBB, 0xBF }.Concat(Encoding.UTF8.GetBytes(text)).ToArray();
            case 5: return new byte[] { 0xFE, 0xFF }.Concat(Encoding.BigEndianUnicode.GetBytes(text)).ToArray();
            default:
                if (bytes.Length > 0) bytes[number % bytes.Length] = b;
                return bytes;
        }
    }
}
