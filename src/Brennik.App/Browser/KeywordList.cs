using System.Globalization;
using System.Text.RegularExpressions;
using Brennik.App.Content;
using Brennik.Engine.Logging;

namespace Brennik.App.Browser;

/// <summary>
/// The search's keywords: key = package id + "*" + number, value = one cleaned keyword, from the
/// category headings and the server's keyword file ("id;keyword,keyword,..." per line). Orders follow
/// the list language's culture (de-DE or en-US), never the machine's, so every device lists the same.
/// </summary>
public sealed partial class KeywordList
{
    readonly Dictionary<string, string> map = new(StringComparer.Ordinal);

    [GeneratedRegex("[^a-zA-Z0-9äöüÄÖÜß -]")]
    private static partial Regex NotKeywordCharacters();

    [GeneratedRegex("[^a-zA-Z0-9äöüÄÖÜß_.]+")]
    private static partial Regex NotSearchCharacters();

    public IReadOnlyDictionary<string, string> Entries => map;

    /// <summary>The culture whose order the lists of language <paramref name="locale"/> use.</summary>
    public static CultureInfo CultureOf(string locale) => CultureInfo.GetCultureInfo(locale == "de" ? "de-DE" : "en-US");

    /// <summary>A keyword as shown: letters, digits, umlauts, spaces and "-" only; case kept.</summary>
    public static string Clean(string keyword) => NotKeywordCharacters().Replace(keyword, "");

    /// <summary>
    /// The form keywords are compared in: lower case without spaces, hyphens and other marks. Both the
    /// pressed keyword and the stored ones go through it, so "Card games" finds its own games.
    /// </summary>
    public static string SearchForm(string text) => NotSearchCharacters().Replace(text.ToLowerInvariant(), "");

    /// <summary>Rebuilds the map from the category headings (numbered from 1000) and the keyword file's text.</summary>
    public void Build(IReadOnlyList<CategoryFile.cCatItem>? categories, string keywordsText)
    {
        map.Clear();
        if (categories != null)
        {
            int n = 1000;
            foreach (var item in categories)
            {
                string value = Clean(item.Keyword);
                if (value.Length > 0) Add(item.packageID + "*" + n.ToString(CultureInfo.InvariantCulture), value);
                n++;
            }
        }
        if (keywordsText.Length == 0) return;
        foreach (var rawLine in keywordsText.Split('\n'))
        {
            string line = rawLine.TrimEnd('\r');
            int semicolon = line.IndexOf(';');
            if (semicolon < 0) continue;
            string id = line[..semicolon];
            string rest = line[(semicolon + 1)..];
            int second = rest.IndexOf(';');
            if (second >= 0) rest = rest[..second];
            var words = rest.Split(',');
            for (int j = 0; j < words.Length; j++)
            {
                string word = words[j].Trim();
                if (word.Length <= 3) continue;
                string value = Clean(word);
                if (value.Length > 0) Add(id + "*" + j.ToString(CultureInfo.InvariantCulture), value);
            }
        }
    }

    void Add(string key, string value)
    {
        if (!map.TryAdd(key, value)) Log.Info("Bereits vorhanden. " + key);
    }

    /// <summary>The distinct keywords, in the culture's order; the buttons of the keyword cloud.</summary>
    public List<string> Keywords(CultureInfo culture)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var list = new List<string>();
        foreach (var value in map.Values)
            if (seen.Add(value)) list.Add(value);
        list.Sort(StringComparer.Create(culture, ignoreCase: false));
        return list;
    }

    /// <summary>
    /// The packages with a keyword containing <paramref name="keyword"/> (both in their search form), in
    /// the order of their keys, each once. Ids the catalogue does not hold are skipped, not the end of the list.
    /// </summary>
    public List<string> PackagesFor(string keyword, CultureInfo culture, Func<string, bool> inCatalogue)
    {
        string search = SearchForm(keyword);
        var keys = new List<string>();
        if (search.Length > 0)
            foreach (var (key, value) in map)
                if (SearchForm(value).Contains(search, StringComparison.Ordinal)) keys.Add(key);
        keys.Sort(StringComparer.Create(culture, ignoreCase: false));
        var ids = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var key in keys)
        {
            string id = key[..key.IndexOf('*')];
            if (!seen.Add(id)) continue;
            if (!inCatalogue(id))
            {
                Log.Info("SearchAll: " + id + " is not in the catalogue");
                continue;
            }
            ids.Add(id);
        }
        return ids;
    }

    /// <summary>
    /// The packages whose title contains the typed text in any letter case, in catalogue order, each once;
    /// the text is only ever used in that plain substring test. An empty text lists every titled package.
    /// </summary>
    public static List<PackageData> ByTitle(string typed, IReadOnlyList<PackageData> packages, CultureInfo culture)
    {
        var result = new List<PackageData>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var text = culture.TextInfo;
        string search = text.ToLower(typed);
        foreach (var p in packages)
        {
            if (p.title.Length == 0) continue;
            if (search.Length > 0 && !text.ToLower(p.title).Contains(search, StringComparison.Ordinal)) continue;
            if (seen.Add(p.id)) result.Add(p);
        }
        return result;
    }
}
