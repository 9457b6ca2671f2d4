using System.Text.RegularExpressions;

namespace Brennik.App.Browser;

/// <summary>
/// The category file: UTF-8 lines; "*" starts a heading ("*Name#keyword"), every other line of four
/// characters or more names a package of the current heading (everything but letters, digits, "_" and
/// "." is removed from it); shorter lines are ignored.
/// </summary>
public static partial class CategoryFile
{
    /// <summary>One listed package: its id, its heading and the heading's search keyword ("" if none).</summary>
    public sealed record cCatItem(string packageID, string Category, string Keyword);

    [GeneratedRegex("[^a-zA-Z0-9_.]+")]
    private static partial Regex NotIdCharacters();

    /// <summary>The items of <paramref name="txt"/> in file order; lines before the first heading have an empty category.</summary>
    public static List<cCatItem> Read(string txt)
    {
        var items = new List<cCatItem>();
        string heading = "";
        foreach (var line in txt.Split('\n'))
        {
            if (line.Length <= 2) continue;
            if (line[0] == '*')
            {
                heading = line[1..].TrimEnd('\r');
                continue;
            }
            if (line.Length < 4) continue;
            items.Add(new cCatItem(NotIdCharacters().Replace(line, ""), CategoryNameOnly(heading), CategoryGetKeyword(heading)));
        }
        return items;
    }

    /// <summary>The heading's name: the part before the first "#" when the "#" is not its first character.</summary>
    public static string CategoryNameOnly(string _cat)
    {
        int hash = _cat.IndexOf('#');
        return hash > 0 ? _cat[..hash] : _cat;
    }

    /// <summary>The heading's keyword: the part between the first and the second "#" (or the end); "" without one.</summary>
    public static string CategoryGetKeyword(string _cat)
    {
        int hash = _cat.IndexOf('#');
        if (hash <= 0) return "";
        int next = _cat.IndexOf('#', hash + 1);
        return next < 0 ? _cat[(hash + 1)..] : _cat[(hash + 1)..next];
    }
}
