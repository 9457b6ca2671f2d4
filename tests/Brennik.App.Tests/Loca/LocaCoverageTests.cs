using System.Reflection;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Brennik.App.Loca;

namespace Brennik.App.Tests.Loca;

/// <summary>
/// The app's two language tables carry the same keys, none empty, and every key the code uses is in
/// both. Keys are found in the code in two ways: the constants of <see cref="LocaKeys"/>, and literal keys
/// written at a lookup (LocaManager.GetString, LocaManager.Exists) or on a localised widget (a text key, a link key, a title key).
/// </summary>
public class LocaCoverageTests
{
    static readonly string RepoRoot = FindRepoRoot();
    static readonly string[] Locales = { "de", "en" };

    static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Brennik.slnx"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }

    static Dictionary<string, string> ReadTable(string locale)
    {
        string path = Path.Combine(RepoRoot, "src", "Brennik.App", "Resources", "xml", "loca_" + locale + ".xml");
        var table = new Brennik.App.Loca.QuillonTools.LocaManager();
        Assert.True(table.LoadFromText(File.ReadAllBytes(path)), path + " does not load");
        Assert.Equal(locale, table.currentLocale);
        return table.locaGroup.Values
            .SelectMany(g => g.entries.Select(e => (Key: g.group + "." + e.Key, e.Value)))
            .ToDictionary(e => e.Key, e => e.Value);
    }

    static readonly Regex[] UsePatterns =
    {
        // A lookup of the app's texts (not of a game's own texts, nor of the settings store).
        new(@"(?<![A-Za-z])LocaManager\.(?:GetString|Exists)\(\s*""([^""]+)"""),
        // A localised widget's key, a link key or a screen's title key written where the widget is built.
        new(@"\bnew\s+Loca(?:Text|LinkButton)\s*\{[^}]*?\b(?:id|locaLinkID)\s*=\s*""([^""]+)"""),
        new(@"\btitleKey\s*=\s*""([^""]+)"""),
        new(@"\(ScreenID\.\w+,\s*""([A-Z][A-Z0-9_]+)"""),
    };

    static IEnumerable<string> KeysUsedByCode()
    {
        foreach (var f in typeof(LocaKeys).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.IsLiteral && f.GetRawConstantValue() is string k) yield return k;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepoRoot, "src", "Brennik.App"), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar)) continue;
            string text = File.ReadAllText(file);
            foreach (var pattern in UsePatterns)
                foreach (Match m in pattern.Matches(text))
                    yield return m.Groups[1].Value;
        }
    }

    static string FullKey(string key) => key.Contains('.') ? key : "Default." + key;

    [Fact]
    public void Both_tables_hold_the_same_keys_and_no_empty_text()
    {
        var de = ReadTable("de");
        var en = ReadTable("en");
        Assert.Empty(de.Keys.Except(en.Keys));
        Assert.Empty(en.Keys.Except(de.Keys));
        Assert.DoesNotContain(de.Concat(en), e => string.IsNullOrWhiteSpace(e.Value));
    }

    [Fact]
    public void Every_key_the_code_uses_is_in_both_tables()
    {
        var used = KeysUsedByCode().Select(FullKey).Distinct().ToList();
        Assert.Contains("Default.KILOBYTE", used); // the scan itself works
        foreach (var locale in Locales)
        {
            var table = ReadTable(locale);
            var missing = used.Where(k => !table.ContainsKey(k)).ToList();
            Assert.True(missing.Count == 0, "loca_" + locale + ".xml lacks " + string.Join(", ", missing));
        }
    }

    [Fact]
    public void The_shipped_tables_are_the_ones_the_app_loads()
    {
        foreach (var locale in Locales)
        {
            string shipped = Path.Combine(AppContext.BaseDirectory, "Resources", "xml", "loca_" + locale + ".xml");
            Assert.True(File.Exists(shipped), shipped);
            Assert.Equal("language", XDocument.Load(shipped).Root!.Name.LocalName);
        }
    }
}
