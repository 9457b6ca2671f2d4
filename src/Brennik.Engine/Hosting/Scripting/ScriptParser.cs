namespace Brennik.Engine.Hosting.Scripting;

/// <summary>
/// Reads a script: UTF-8, one action per line; blank lines and lines starting with '#' are skipped;
/// arguments are separated by spaces, an argument with spaces is written in double quotes (\" inside quotes).
/// </summary>
public static class ScriptParser
{
    public static List<ScriptLine> Parse(string text)
    {
        var lines = new List<ScriptLine>();
        var raw = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < raw.Length; i++)
        {
            string line = raw[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            List<string> parts;
            try { parts = Tokenize(line, i + 1); }
            catch (ScriptFailure f) { throw new ScriptFailure((i + 1) + ": " + line + ": " + f.Message); }
            lines.Add(new ScriptLine(i + 1, line, parts[0], parts.Skip(1).ToList()));
        }
        return lines;
    }

    /// <summary>Whether <paramref name="text"/> parses; <paramref name="error"/> says why not ("LINE: TEXT: reason").</summary>
    public static bool TryParse(string text, out string? error)
    {
        try { Parse(text); error = null; return true; }
        catch (ScriptFailure f) { error = f.Message; return false; }
    }

    /// <summary>Splits one line into words; throws <see cref="ScriptFailure"/> on an unclosed quote.</summary>
    public static List<string> Tokenize(string line, int number = 0)
    {
        var result = new List<string>();
        var current = new System.Text.StringBuilder();
        bool inQuotes = false, hasToken = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (inQuotes)
            {
                if (c == '\\' && i + 1 < line.Length && (line[i + 1] == '"' || line[i + 1] == '\\')) { current.Append(line[++i]); }
                else if (c == '"') inQuotes = false;
                else current.Append(c);
            }
            else if (c == '"') { inQuotes = true; hasToken = true; }
            else if (c == ' ' || c == '\t')
            {
                if (hasToken) { result.Add(current.ToString()); current.Clear(); hasToken = false; }
            }
            else { current.Append(c); hasToken = true; }
        }
        if (inQuotes) throw new ScriptFailure("unclosed quote");
        if (hasToken) result.Add(current.ToString());
        return result;
    }
}
