using System.Globalization;
using System.Text;

namespace Brennik.Engine.Storage;

/// <summary>
/// Reads and writes the settings file's JSON by hand. The settings are read on the main thread before the
/// window opens, and the framework's JSON document paid its first-time set-up there (9-13 ms) for a file of
/// a few hundred bytes. The reader takes any JSON text (whitespace, member order, escapes, members it does
/// not know) and throws <see cref="FormatException"/> for anything that is not; the writer gives the bytes
/// the framework's indented writer with its default encoder gave (two-space indent, the platform's line
/// end, everything outside printable ASCII and the HTML-sensitive characters as \uXXXX), so files written
/// before and after read and compare alike.
/// </summary>
static class SettingsJson
{
    /// <summary>What a member's "value" was: its kind, and the text of a string or a number.</summary>
    internal readonly record struct Value(ValueKind Kind, string? Text);

    internal enum ValueKind { None, String, Number, Null, Other }

    /// <summary>One member of the top-level object: its "type" and its "value" (the last of each when repeated).</summary>
    /// <remarks>A class: a list of a struct of ours is generic code the ahead-of-time images cannot hold, so it
    /// would be compiled on first use, on the main thread before the window opens.</remarks>
    internal sealed record Member(string Key, Value Type, Value Value);

    const int MaxDepth = 64;

    /// <summary>The members of the top-level object in file order; throws <see cref="FormatException"/> on any fault.</summary>
    public static List<Member> Read(ReadOnlySpan<byte> utf8)
    {
        var r = new Reader(utf8);
        var members = new List<Member>();
        r.SkipBom();
        r.SkipSpace();
        if (!r.TryTake((byte)'{')) throw new FormatException("the top level is not an object");
        r.SkipSpace();
        if (!r.TryTake((byte)'}'))
        {
            do
            {
                r.SkipSpace();
                string key = r.ReadString();
                r.Expect((byte)':');
                members.Add(r.ReadEntry(key));
                r.SkipSpace();
            } while (r.TryTake((byte)','));
            r.Expect((byte)'}');
        }
        r.SkipSpace();
        if (!r.AtEnd) throw new FormatException("text after the top-level object");
        return members;
    }

    ref struct Reader(ReadOnlySpan<byte> text)
    {
        readonly ReadOnlySpan<byte> s = text;
        int at;
        int depth;

        public readonly bool AtEnd => at >= s.Length;

        public void SkipBom()
        {
            if (s.StartsWith("\uFEFF"u8)) at = 3;
        }

        public void SkipSpace()
        {
            while (at < s.Length && s[at] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r') at++;
        }

        public bool TryTake(byte c)
        {
            if (at < s.Length && s[at] == c) { at++; return true; }
            return false;
        }

        public void Expect(byte c)
        {
            SkipSpace();
            if (!TryTake(c)) throw Fault("'" + (char)c + "' expected");
        }

        readonly FormatException Fault(string what) => new(what + " at byte " + at.ToString(CultureInfo.InvariantCulture));

        /// <summary>An entry: an object whose "type" and "value" are kept and whose other members are skipped.</summary>
        public Member ReadEntry(string key)
        {
            SkipSpace();
            if (!TryTake((byte)'{')) throw new FormatException("the value of '" + key + "' is not an object");
            Value type = default, value = default;
            SkipSpace();
            if (!TryTake((byte)'}'))
            {
                depth++;
                do
                {
                    SkipSpace();
                    string name = ReadString();
                    Expect((byte)':');
                    var v = ReadValue();
                    if (name == "type") type = v;
                    else if (name == "value") value = v;
                    SkipSpace();
                } while (TryTake((byte)','));
                Expect((byte)'}');
                depth--;
            }
            return new Member(key, type, value);
        }

        /// <summary>Any JSON value; strings and numbers keep their text, objects and arrays are checked and skipped.</summary>
        Value ReadValue()
        {
            SkipSpace();
            if (AtEnd) throw Fault("a value expected");
            switch (s[at])
            {
                case (byte)'"': return new Value(ValueKind.String, ReadString());
                case (byte)'{' or (byte)'[':
                    SkipContainer();
                    return new Value(ValueKind.Other, null);
                case (byte)'t': TakeWord("true"u8); return new Value(ValueKind.Other, null);
                case (byte)'f': TakeWord("false"u8); return new Value(ValueKind.Other, null);
                case (byte)'n': TakeWord("null"u8); return new Value(ValueKind.Null, null);
                default: return new Value(ValueKind.Number, ReadNumber());
            }
        }

        void SkipContainer()
        {
            byte close = s[at] == (byte)'{' ? (byte)'}' : (byte)']';
            at++;
            if (++depth > MaxDepth) throw Fault("nested too deeply");
            SkipSpace();
            if (!TryTake(close))
            {
                do
                {
                    if (close == (byte)'}')
                    {
                        SkipSpace();
                        ReadString();
                        Expect((byte)':');
                    }
                    ReadValue();
                    SkipSpace();
                } while (TryTake((byte)','));
                Expect(close);
            }
            depth--;
        }

        void TakeWord(ReadOnlySpan<byte> word)
        {
            if (!s[at..].StartsWith(word)) throw Fault("an unknown word");
            at += word.Length;
        }

        /// <summary>A number by JSON's grammar: -?(0|[1-9][0-9]*)(.[0-9]+)?([eE][+-]?[0-9]+)?</summary>
        string ReadNumber()
        {
            int start = at;
            TryTake((byte)'-');
            if (TryTake((byte)'0')) { }
            else if (Digits() == 0) throw Fault("a value expected");
            if (TryTake((byte)'.') && Digits() == 0) throw Fault("a digit expected");
            if (TryTake((byte)'e') || TryTake((byte)'E'))
            {
                if (!TryTake((byte)'+')) TryTake((byte)'-');
                if (Digits() == 0) throw Fault("a digit expected");
            }
            return Encoding.ASCII.GetString(s[start..at]);
        }

        int Digits()
        {
            int start = at;
            while (at < s.Length && s[at] is >= (byte)'0' and <= (byte)'9') at++;
            return at - start;
        }

        public string ReadString()
        {
            if (!TryTake((byte)'"')) throw Fault("a string expected");
            int start = at;
            // The common case, no escapes: one decode of the bytes as they stand.
            while (at < s.Length && s[at] != (byte)'"' && s[at] != (byte)'\\' && s[at] >= 0x20) at++;
            if (at < s.Length && s[at] == (byte)'"')
                return Decode(s[start..at++]);
            var sb = new StringBuilder(Decode(s[start..at]));
            while (true)
            {
                if (AtEnd) throw Fault("an unterminated string");
                byte b = s[at];
                if (b == (byte)'"') { at++; return sb.ToString(); }
                if (b < 0x20) throw Fault("a control character in a string");
                if (b != (byte)'\\')
                {
                    int run = at;
                    while (at < s.Length && s[at] != (byte)'"' && s[at] != (byte)'\\' && s[at] >= 0x20) at++;
                    sb.Append(Decode(s[run..at]));
                    continue;
                }
                at++;
                if (AtEnd) throw Fault("an unterminated string");
                byte e = s[at++];
                switch (e)
                {
                    case (byte)'"': sb.Append('"'); break;
                    case (byte)'\\': sb.Append('\\'); break;
                    case (byte)'/': sb.Append('/'); break;
                    case (byte)'b': sb.Append('\b'); break;
                    case (byte)'f': sb.Append('\f'); break;
                    case (byte)'n': sb.Append('\n'); break;
                    case (byte)'r': sb.Append('\r'); break;
                    case (byte)'t': sb.Append('\t'); break;
                    case (byte)'u':
                        if (at + 4 > s.Length || !int.TryParse(Encoding.ASCII.GetString(s.Slice(at, 4)), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int code))
                            throw Fault("a bad \\u escape");
                        sb.Append((char)code);
                        at += 4;
                        break;
                    default: throw Fault("an unknown escape");
                }
            }
        }

        static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

        readonly string Decode(ReadOnlySpan<byte> bytes)
        {
            try { return Strict.GetString(bytes); }
            catch (DecoderFallbackException) { throw Fault("text that is not UTF-8"); }
        }
    }

    // ---- writing ----

    /// <summary>Writes the top-level object's opening; members follow through <see cref="WriteMember"/>.</summary>
    public sealed class Writer(StringBuilder sb)
    {
        static readonly string NewLine = Environment.NewLine;
        int count;

        public void WriteMember(string key, string type, string valueJson)
        {
            sb.Append(count++ == 0 ? "{" : ",").Append(NewLine);
            sb.Append("  ");
            WriteString(sb, key);
            sb.Append(": {").Append(NewLine);
            sb.Append("    \"type\": ");
            WriteString(sb, type);
            sb.Append(',').Append(NewLine);
            sb.Append("    \"value\": ").Append(valueJson).Append(NewLine);
            sb.Append("  }");
        }

        public void End() => sb.Append(count == 0 ? "{}" : NewLine + "}");
    }

    /// <summary>A JSON string as the default encoder writes it: printable ASCII other than " &amp; ' + &lt; &gt; ` stays (a backslash as \\), the rest is escaped.</summary>
    public static void WriteString(StringBuilder sb, string text)
    {
        sb.Append('"');
        foreach (char c in text)
        {
            switch (c)
            {
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < 0x20 || c > 0x7E || c is '"' or '&' or '\'' or '+' or '<' or '>' or '`')
                        sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}
