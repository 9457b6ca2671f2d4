/*
 * Turns the sample games into the folder tree and package lists of a content server. Build loads
 * and checks the games, then handles the normal and the test catalogue in turn: BuildCatalogue
 * asks GameFiles for each game's entries in one language, writes them and appends them to two
 * lists. Output goes through Write, which records each path in a set; RemoveStale relies on that
 * set, so it has to run after a folder's writes. Content built in code is cached per game and
 * shared by languages and catalogues. Neither set nor cache is cleared, so a second Build on one
 * instance carries both over.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Brennik.App.Content;

namespace Brennik.ContentKit.Build;

/// <summary>
/// Builds the content server's tree from samples/: for each catalogue folder ("/fabelo_app/v3_3_5/"
/// and the test folder "/fabelo_app/test_3_3_5/") the catalogue-text and bundle lists of every
/// language, the platform bundles under "_android/" and every file of each game the folder lists, with
/// sizes and Base64 MD5 checksums taken from the written files. The same samples give the same bytes.
/// </summary>
public sealed class TreeBuilder
{
    public static readonly string[] Locales = { "de", "en" };
    public const int ListVersion = 20100;

    readonly string samples;
    readonly string output;
    readonly Action<string> log;
    /// <summary>
    /// Full paths of the files this build wrote or found unchanged. It is a set because icons,
    /// features.xml and scene bundles come up once per language under the same path and count once.
    /// </summary>
    readonly HashSet<string> written = new(StringComparer.Ordinal);
    readonly Dictionary<string, Games.GameBuild?> contents = new(StringComparer.Ordinal);

    public TreeBuilder(string samplesFolder, string outputFolder, Action<string>? log = null)
    {
        samples = Path.GetFullPath(samplesFolder);
        output = Path.GetFullPath(outputFolder);
        this.log = log ?? (_ => { });
    }

    /// <summary>One file of a game as the lists name it.</summary>
    sealed record Entry(ResourceType Type, string FileName, byte[] Bytes)
    {
        /// <summary>
        /// MD5 yields 16 bytes, so the Base64 text has 24 characters, and none of them can be the
        /// lists' '|' or '¬'.
        /// </summary>
        public string Checksum { get; } = Convert.ToBase64String(MD5.HashData(Bytes));
    }

    /// <summary>Writes the whole tree; answers the number of files written.</summary>
    public int Build()
    {
        var sections = SampleGame.LoadSections(samples);
        var games = Directory.GetDirectories(Path.Combine(samples, "games"))
            .OrderBy(d => d, StringComparer.Ordinal)
            .Select(SampleGame.Load)
            .OrderBy(g => g.Prio).ThenBy(g => g.Id, StringComparer.Ordinal)
            .ToList();
        // The games are checked before the first write, so a game.json that fails here leaves the
        // output folder untouched.
        foreach (var g in games) Check(g, sections);

        foreach (var (catalogue, path) in new[] { ("normal", Paths.CataloguePath), ("test", Paths.TestCataloguePath) })
        {
            string folder = Path.Combine(output, path.Trim('/'));
            var listed = games.Where(g => g.Catalogues.Contains(catalogue)).ToList();
            foreach (string locale in Locales) BuildCatalogue(folder, locale, sections, listed);
            BrowserFiles.WriteConfig(samples, folder, Locales, Write);
            log("catalogue " + path + ": " + listed.Count + " games");
            // Runs once the folder's lists, game files and configuration are in the set. Run
            // earlier, it would delete unchanged files, which would then come back with new time
            // stamps.
            RemoveStale(folder);
        }
        BrowserFiles.WriteBanners(samples, output, Write);
        return written.Count;
    }

    /// <summary>Removes what an earlier build wrote and this one did not (a game taken out of the samples).</summary>
    void RemoveStale(string folder)
    {
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).ToList())
        {
            if (written.Contains(file)) continue;
            File.Delete(file);
            log("removed " + Path.GetRelativePath(output, file));
        }
        // Direct subfolders are enough: the build puts files straight into the folder or one level
        // down (game id, "_android", "_config").
        foreach (var dir in Directory.EnumerateDirectories(folder).ToList())
            if (!Directory.EnumerateFileSystemEntries(dir).Any()) Directory.Delete(dir);
    }

    static void Check(SampleGame g, List<SampleGame.SampleSection> sections)
    {
        string where = Path.Combine(g.Folder, "game.json");
        if (!PathSegment.IsPlain(g.Id) || g.Id != Path.GetFileName(g.Folder)) throw new InvalidDataException(where + ": the id must be the folder's name");
        if (sections.All(s => s.Id != g.Section)) throw new InvalidDataException(where + ": unknown section " + g.Section);
        if (g.Parts.Count == 0) throw new InvalidDataException(where + ": a game needs at least one part");
        foreach (string locale in Locales)
            if (!g.Title.ContainsKey(locale) || !g.Description.ContainsKey(locale)) throw new InvalidDataException(where + ": title and description needed in " + locale);
        // These characters separate fields, parts and lines in the lists, which have no escaping:
        // a title "A|B" would shift each later field by one.
        foreach (var text in g.Title.Values.Concat(g.Parts.SelectMany(p => p.Title.Values)))
            if (text.IndexOfAny(['|', '¬', '\n', '\r']) >= 0) throw new InvalidDataException(where + ": a title may not hold '|', '¬' or a line break");
    }

    /// <summary>
    /// Gathers both lists in memory while writing the games' files, and writes the lists last,
    /// after the files they name. Each list has a header line and one line per game in the given
    /// order; the catalogue-text list also carries the sections as id|title.
    /// </summary>
    void BuildCatalogue(string folder, string locale, List<SampleGame.SampleSection> sections, List<SampleGame> games)
    {
        var loca = new StringBuilder();
        var bundles = new StringBuilder();
        loca.Append("brennik_loca|").Append(ListVersion).Append('|').Append(locale).Append('\n');
        bundles.Append("brennik_bundles|").Append(ListVersion).Append('|').Append(locale).Append('\n');
        foreach (var s in sections) loca.Append(s.Id).Append('|').Append(Localised(s.Title, locale)).Append('\n');

        foreach (var game in games)
        {
            var (files, bundleFiles) = GameFiles(game, locale);
            foreach (var part in files.SelectMany(p => p)) Write(Path.Combine(folder, game.Id, part.FileName), part.Bytes);
            foreach (var part in bundleFiles.SelectMany(p => p)) Write(Path.Combine(folder, "_android", part.FileName), part.Bytes);

            // Five fields lead the line: id, section, title, priority and number of parts. The
            // bundle line keeps the same five places, with the middle three empty.
            loca.Append(game.Id).Append('|').Append(game.Section).Append('|').Append(Localised(game.Title, locale)).Append('|')
                .Append(game.Prio.ToString(CultureInfo.InvariantCulture)).Append('|').Append(files.Count);
            for (int p = 0; p < files.Count; p++) AppendPart(loca, Localised(game.Parts[p].Title, locale), files[p]);
            loca.Append('\n');

            // The bundle list names only bundles; section, title and priority come from the catalogue-text list.
            bundles.Append(game.Id).Append("||||").Append(bundleFiles.Count);
            for (int p = 0; p < bundleFiles.Count; p++) AppendPart(bundles, "", bundleFiles[p]);
            bundles.Append('\n');
        }
        // Encoding.Unicode is UTF-16 little-endian, and GetBytes adds no byte order mark.
        Write(Path.Combine(folder, "brennik_loca_" + locale + "_android" + PackageList.fileExtension), Encoding.Unicode.GetBytes(loca.ToString()));
        Write(Path.Combine(folder, "brennik_bundles_" + locale + "_android" + PackageList.fileExtension), Encoding.Unicode.GetBytes(bundles.ToString()));
    }

    /// <summary>
    /// A part with two files reads ¬2|title| and then five fields per file: type, name, size in
    /// bytes and the checksum twice. A part without files is still written, as ¬0|title|, so the
    /// number of parts matches the count earlier on the line.
    /// </summary>
    static void AppendPart(StringBuilder sb, string title, List<Entry> entries)
    {
        sb.Append('¬').Append(entries.Count).Append('|').Append(title).Append('|');
        foreach (var e in entries)
        {
            sb.Append(e.Type).Append('|').Append(e.FileName).Append('|').Append(e.Bytes.Length.ToString(CultureInfo.InvariantCulture)).Append('|')
              .Append(e.Checksum).Append('|').Append(e.Checksum).Append('|');
        }
    }

    (List<List<Entry>> Files, List<List<Entry>> Bundles) GameFiles(SampleGame game, string locale)
    {
        // Both outer lists get one inner list per part, empty ones included, so index p matches
        // game.Parts[p] in BuildCatalogue.
        var files = new List<List<Entry>>();
        var bundles = new List<List<Entry>>();
        for (int p = 0; p < game.Parts.Count; p++)
        {
            var part = game.Parts[p];
            var list = new List<Entry>();
            // Files that belong to the whole game travel with its first part; Check has made sure
            // there is one.
            if (p == 0)
            {
                list.Add(new Entry(ResourceType.icon, "icon.png", IconPainter.Paint(128, game.Colours[0], game.Colours[^1], game.Motif)));
                list.Add(new Entry(ResourceType.iconBig, "icon_big.png", IconPainter.Paint(256, game.Colours[0], game.Colours[^1], game.Motif)));
                list.Add(new Entry(ResourceType.loca, "loca_" + locale + ".xml", Games.GameContents.TextFile(ContentOf(game)?.Texts[locale] ?? GameTexts(game, locale))));
                // The feature description travels as a second language file, so it arrives with the standard files.
                list.Add(new Entry(ResourceType.loca, "features.xml", Utf8(Features(game))));
                if (game.Faq.TryGetValue(locale, out var faq) && faq.Count > 0)
                    list.Add(new Entry(ResourceType.faq, "faq_" + locale + ".xml", Utf8(FaqFile(faq))));
            }
            // Unlike titles, documents have no fallback to English: a language without an entry
            // gets no file. Names count parts from zero, so the first part has "rules_de.pdf" and
            // the second "rules_part1_de.pdf".
            if (part.Document.TryGetValue(locale, out var lines))
            {
                string name = (p == 0 ? "rules_" : "rules_part" + p + "_") + locale + ".pdf";
                list.Add(new Entry(ResourceType.pdf, name, PlaceholderFiles.Document(Localised(part.Title, locale) + " – " + Localised(game.Title, locale), lines)));
            }
            foreach (string named in part.Videos)
            {
                // "{locale}" in a name: one recording per language, each listed only in its language's list.
                string video = named.Replace("{locale}", locale, StringComparison.Ordinal);
                // The name is joined to both sample and output paths, so it is checked after
                // "{locale}" is filled in and before either path is made.
                if (!PathSegment.IsPlain(video)) throw new InvalidDataException(game.Id + ": video name " + video + " is not a plain file name");
                list.Add(new Entry(ResourceType.video, video, VideoBytes(game, video)));
            }
            files.Add(list);

            var bundleList = new List<Entry>();
            foreach (string kind in part.Bundles)
            {
                // For a game "x" the second part's scene is "x_part1_scene" in both languages,
                // while its "loca" bundle is "x_part1_loca_de" or "x_part1_loca_en". The name is
                // also the key for finding the bundle in the content built in code.
                var (type, name) = kind switch
                {
                    "scene" => (ResourceType.sceneBundle, game.Id + (p == 0 ? "" : "_part" + p) + "_scene"),
                    "prefabs" => (ResourceType.prefabBundle, game.Id + (p == 0 ? "" : "_part" + p) + "_prefabs"),
                    "loca" => (ResourceType.locaBundle, game.Id + (p == 0 ? "" : "_part" + p) + "_loca_" + locale),
                    _ => throw new InvalidDataException(game.Id + ": unknown bundle kind " + kind),
                };
                // Stays null when the game has no content built in code or that content lacks this
                // name; either way the placeholder bundle is used.
                byte[]? real = null;
                ContentOf(game)?.Bytes.TryGetValue(name, out real);
                bundleList.Add(new Entry(type, name, real ?? PlaceholderFiles.Bundle(name, kind)));
            }
            bundles.Add(bundleList);
        }
        return (files, bundles);
    }

    /// <summary>The game's own recording when its folder has one, else the shared sample video, else a placeholder.</summary>
    byte[] VideoBytes(SampleGame game, string video)
    {
        string own = Path.Combine(game.Folder, video);
        if (File.Exists(own)) return File.ReadAllBytes(own);
        string recorded = Path.Combine(game.Folder, "videos", video);
        if (File.Exists(recorded)) return File.ReadAllBytes(recorded);
        string shared = Path.Combine(samples, "media", "sample-video.avi");
        if (File.Exists(shared) && video.EndsWith(".avi", StringComparison.OrdinalIgnoreCase)) return File.ReadAllBytes(shared);
        return PlaceholderFiles.Video(game.Id);
    }

    /// <summary>
    /// Falls back from the language to English, then to the first text, then to an empty string, so
    /// a part without a title gives an empty field instead of an exception.
    /// </summary>
    public static string Localised(Dictionary<string, string> texts, string locale) =>
        texts.TryGetValue(locale, out var t) ? t : texts.TryGetValue("en", out var en) ? en : texts.Values.FirstOrDefault() ?? "";

    static byte[] Utf8(string text) => new UTF8Encoding(false).GetBytes(text);

    static string Xml(string text) => System.Security.SecurityElement.Escape(text) ?? "";

    static Dictionary<string, string> GameTexts(SampleGame game, string locale) => new()
    {
        ["GameName"] = Localised(game.Title, locale),
        ["TXT_GAME_INFO"] = Localised(game.Description, locale),
    };

    /// <summary>The game's content built in code (bundles and texts), once per build; null for a game with placeholders.</summary>
    Games.GameBuild? ContentOf(SampleGame game)
    {
        // Asks whether the id is present, not whether the value is null: a game without built
        // content is stored as null, and a null test would call Build again for it each time.
        if (!contents.TryGetValue(game.Id, out var built))
        {
            built = Games.GameContents.Build(game);
            if (built != null) log(game.Id + ": content built (" + built.Bytes.Count + " bundles)");
            contents[game.Id] = built;
        }
        return built;
    }

    /// <summary>
    /// The lines go out without XML escaping, because they may carry markup of their own.
    /// </summary>
    static string Features(SampleGame game)
    {
        var sb = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<features>\n");
        // Lines stay unindented: the reader matches markers and values on the raw line.
        foreach (var line in game.Features) sb.Append(line.Trim()).Append('\n');
        return sb.Append("</features>\n").ToString();
    }

    /// <summary>
    /// Numbers the entries from 01, so the first fills S_01, Q_01 and A_01. The texts are escaped,
    /// since a plain '&amp;' or '&lt;' in a question would break the XML.
    /// </summary>
    static string FaqFile(List<SampleGame.FaqEntry> entries)
    {
        var sb = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<language>\n  <Default>\n");
        for (int i = 0; i < entries.Count; i++)
        {
            string n = (i + 1).ToString("D2", CultureInfo.InvariantCulture);
            sb.Append("    <S_").Append(n).Append('>').Append(Xml(entries[i].Subject)).Append("</S_").Append(n).Append(">\n");
            sb.Append("    <Q_").Append(n).Append('>').Append(Xml(entries[i].Question)).Append("</Q_").Append(n).Append(">\n");
            sb.Append("    <A_").Append(n).Append('>').Append(Xml(entries[i].Answer)).Append("</A_").Append(n).Append(">\n");
        }
        return sb.Append("  </Default>\n</language>\n").ToString();
    }

    void Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Unchanged files keep their time stamps, so a server's ETags stay valid across builds.
        written.Add(Path.GetFullPath(path));
        // The path is recorded before this early return, since RemoveStale would otherwise delete
        // a file that was left unchanged. The length test spares reading files whose size already
        // differs.
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return;
        File.WriteAllBytes(path, bytes);
    }
}
