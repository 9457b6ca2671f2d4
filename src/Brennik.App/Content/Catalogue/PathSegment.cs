namespace Brennik.App.Content;

/// <summary>
/// Names that come from the server (package ids, file names) become folder and file names on disk and
/// parts of addresses. Each must be one plain path segment, so no list can make the app write or delete
/// anything outside its data folder.
/// </summary>
public static class PathSegment
{
    /// <summary>Not empty, not "." or "..", no separator, no control character, not rooted.</summary>
    public static bool IsPlain(string? name)
    {
        if (string.IsNullOrEmpty(name) || name == "." || name == "..") return false;
        foreach (char c in name)
        {
            if (c == '/' || c == '\\' || c == ':' || c < ' ' || c == '\u007f') return false;
        }
        return !Path.IsPathRooted(name);
    }
}
