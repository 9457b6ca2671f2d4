namespace Brennik.App.Content;

/// <summary>
/// The fields of a list text between one separator, read in order over the text itself, as
/// <c>string.Split</c> would give them (an empty text is one empty field, a trailing separator ends with
/// an empty one), without an array or a string per field. Past the last field it gives empty fields.
/// </summary>
internal ref struct ListFields
{
    ReadOnlySpan<char> rest;
    readonly char separator;
    bool done;

    public ListFields(ReadOnlySpan<char> text, char separator)
    {
        rest = text;
        this.separator = separator;
        done = false;
    }

    /// <summary>False once the last field was read.</summary>
    public readonly bool HasMore => !done;

    /// <summary>The characters not read yet (the next field and everything after it).</summary>
    public readonly int Left => rest.Length;

    public ReadOnlySpan<char> Next()
    {
        if (done) return default;
        int at = rest.IndexOf(separator);
        if (at < 0)
        {
            done = true;
            var last = rest;
            rest = default;
            return last;
        }
        var field = rest[..at];
        rest = rest[(at + 1)..];
        return field;
    }
}
