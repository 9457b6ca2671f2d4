using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Brennik.App.Content;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;

namespace Brennik.Benchmarks;

/// <summary>
/// Parse and merge of a catalogue of 10,000 packages (each with two parts and nine files), against
/// the bare string splitting of the same text as the baseline. The merge runs on a real data folder,
/// so each new file costs the look for a local copy that the app makes too. Runs with the program's
/// runtime settings (<see cref="AppRuntimeAttribute"/>).
/// </summary>
[MemoryDiagnoser]
[AppRuntime]
public class CatalogueBenchmarks
{
    const int Packages = 10_000;
    const string SavedCopyName = "brennik_de_android" + PackageList.fileExtension;
    string loca = "";
    string bundles = "";
    string folder = "";
    byte[] savedBytes = [];
    const string FloorCopyName = "floor-copy" + PackageList.fileExtension;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        folder = Path.Combine(Path.GetTempPath(), "brennik-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        _ = new Runtime(new RuntimeOptions { DataFolder = folder });
        Paths.Reset();
        Paths.SetServer("https://content.example.org", out _);
        (loca, bundles) = MakeLists(Packages);
        var empty = LocalFileSnapshot.Empty;
        var first = ListMerge.Merge(loca, ListType.loca, CatalogueRecords.Empty, empty);
        savedBytes = ListMerge.WriteSavedCopy(ListMerge.Merge(bundles, ListType.bundles, first.Catalogue, empty).Catalogue, "de");
        // The floor builds the merge's records, or it is no floor: their saved copies are the same bytes.
        if (!ListMerge.WriteSavedCopy(BuildRecords(loca, bundles), "de").AsSpan().SequenceEqual(savedBytes)
            || !ListMerge.WriteSavedCopy(BuildInPlace(loca, bundles), "de").AsSpan().SequenceEqual(savedBytes))
            throw new InvalidOperationException("the floor's records are not the merge's");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PackageList.ResetState();
        Directory.Delete(folder, true);
    }

    internal static (string Loca, string Bundles) MakeLists(int count)
    {
        var l = new StringBuilder("brennik_loca|20100|de\nfamily|Familienspiele\nescape|Rätselspiele\nstrategy|Strategiespiele\n");
        var b = new StringBuilder("brennik_bundles|20100|de\n");
        string[] sections = { "family", "escape", "strategy" };
        for (int i = 0; i < count; i++)
        {
            string id = "game_" + i.ToString("D5");
            l.Append(id).Append('|').Append(sections[i % 3]).Append("|Spiel Nummer ").Append(i).Append('|').Append(i % 100).Append("|2");
            l.Append("¬6|Grundspiel|");
            foreach (var (type, file) in new[] { ("icon", "icon.png"), ("iconBig", "icon_big.png"), ("loca", "loca_de.xml"), ("loca", "features.xml"), ("faq", "faq_de.xml"), ("pdf", "rules_de.pdf") })
                l.Append(type).Append('|').Append(file).Append("|123456|").Append("q1w2e3r4t5y6u7i8o9p0aa==|q1w2e3r4t5y6u7i8o9p0aa==|");
            l.Append("¬1|Erweiterung|pdf|expansion_de.pdf|54321|zx12cv34bn56m78zx90cvb==|zx12cv34bn56m78zx90cvb==|\n");
            b.Append(id).Append("||||2¬2||sceneBundle|").Append(id).Append("_scene|700000|abababababababababab12==|abababababababababab12==|prefabBundle|")
             .Append(id).Append("_prefabs|300000|cdcdcdcdcdcdcdcdcdcd34==|cdcdcdcdcdcdcdcdcdcd34==|¬0||\n");
        }
        return (l.ToString(), b.ToString());
    }

    /// <summary>What any reader of the format must do at least: split lines, segments and fields.</summary>
    [Benchmark(Baseline = true)]
    public int SplitOnly() => Split(loca, bundles);

    internal static int Split(string loca, string bundles)
    {
        int fields = 0;
        foreach (var line in loca.Replace("\r", "").Split('\n'))
            foreach (var segment in line.Split('¬'))
                fields += segment.Split('|').Length;
        foreach (var line in bundles.Replace("\r", "").Split('\n'))
            foreach (var segment in line.Split('¬'))
                fields += segment.Split('|').Length;
        return fields;
    }

    /// <summary>
    /// The floor of any merge that keeps this catalogue's records: the bare split of <see cref="SplitOnly"/>,
    /// and from its fields the same records a merge into an empty catalogue keeps (sections, packages,
    /// parts, files, each package listed in its section), with no merge logic: no checks, no pooling, no
    /// look for local copies. Only the join of the bundle list to its packages needs an index.
    /// </summary>
    [Benchmark]
    public int SplitAndBuildRecords() => BuildRecords(loca, bundles).Packages.Count;

    internal static CatalogueRecords BuildRecords(string loca, string bundles)
    {
        var sections = new List<SectionData>();
        var packages = new List<PackageData>();
        var byId = new Dictionary<string, PackageData>(StringComparer.Ordinal);
        foreach (var line in loca.Replace("\r", "").Split('\n').AsSpan(1))
        {
            var segments = line.Split('¬');
            var head = segments[0].Split('|');
            if (head.Length == 2)
            {
                sections.Add(new SectionData(head[0], head[1]));
                continue;
            }
            if (head.Length < 5) continue;
            var package = new PackageData
            {
                id = head[0], section = head[1], title = head[2],
                prio = int.Parse(head[3], NumberStyles.None, CultureInfo.InvariantCulture), isNew = true,
            };
            package.parts.Capacity = segments.Length - 1;
            for (int s = 1; s < segments.Length; s++)
            {
                var fields = segments[s].Split('|');
                var part = new PackagePart(fields[1]);
                part.resources.Capacity = (fields.Length - 2) / 5;
                AddFiles(package, part, fields);
                package.parts.Add(part);
            }
            packages.Add(package);
            byId.Add(package.id, package);
        }
        foreach (var line in bundles.Replace("\r", "").Split('\n').AsSpan(1))
        {
            var segments = line.Split('¬');
            if (!byId.TryGetValue(segments[0].Split('|')[0], out var package)) continue;
            for (int s = 1; s < segments.Length; s++)
            {
                var fields = segments[s].Split('|');
                while (package.parts.Count < s) package.parts.Add(new PackagePart(""));
                AddFiles(package, package.parts[s - 1], fields);
            }
        }
        var sectionOf = new Dictionary<string, SectionData>(StringComparer.Ordinal);
        foreach (var section in sections) sectionOf.TryAdd(section.id, section);
        for (int i = packages.Count - 1; i >= 0; i--)
            if (sectionOf.TryGetValue(packages[i].section, out var section)) section.packages.Add(packages[i]);
        return new CatalogueRecords(sections, packages);
    }

    /// <summary>
    /// The same records read in place, as the merge reads: no split, a string made only for a field that is
    /// kept, and the texts the merge shares (section ids, part titles, file names, a second checksum equal to
    /// the first) shared the same way, so the records hold as many objects as the merge's. Still no merge
    /// logic: no checks, no notes, no look for local copies, no copy of a catalogue before.
    /// </summary>
    [Benchmark]
    public int BuildRecordsInPlace() => BuildInPlace(loca, bundles).Packages.Count;

    internal static CatalogueRecords BuildInPlace(string loca, string bundles)
    {
        var sections = new List<SectionData>();
        var packages = new List<PackageData>(loca.AsSpan().Count('\n'));
        var byId = new Dictionary<string, PackageData>(packages.Capacity, StringComparer.Ordinal);
        var byIdSpan = byId.GetAlternateLookup<ReadOnlySpan<char>>();
        var pool = new TextPool();
        var lines = new ListFields(loca, '\n');
        lines.Next();
        while (lines.HasMore)
        {
            var line = lines.Next();
            var segments = new ListFields(line, '¬');
            var headText = segments.Next();
            var head = new ListFields(headText, '|');
            var id = head.Next();
            if (!segments.HasMore)
            {
                if (headText.Count('|') == 1) sections.Add(new SectionData(id.ToString(), head.Next().ToString()));
                continue;
            }
            var package = new PackageData { id = id.ToString(), section = pool.Get(head.Next()), title = head.Next().ToString() };
            package.prio = int.Parse(head.Next(), NumberStyles.None, CultureInfo.InvariantCulture);
            package.parts.Capacity = int.Parse(head.Next(), NumberStyles.None, CultureInfo.InvariantCulture);
            while (segments.HasMore)
            {
                var fields = new ListFields(segments.Next(), '|');
                int count = int.Parse(fields.Next(), NumberStyles.None, CultureInfo.InvariantCulture);
                var part = new PackagePart(pool.Get(fields.Next()));
                part.resources.Capacity = count;
                AddFilesInPlace(package, part, ref fields, pool);
                package.parts.Add(part);
            }
            packages.Add(package);
            byId.Add(package.id, package);
        }
        lines = new ListFields(bundles, '\n');
        lines.Next();
        while (lines.HasMore)
        {
            var segments = new ListFields(lines.Next(), '¬');
            if (!byIdSpan.TryGetValue(new ListFields(segments.Next(), '|').Next(), out var package)) continue;
            for (int s = 0; segments.HasMore; s++)
            {
                var fields = new ListFields(segments.Next(), '|');
                fields.Next();
                fields.Next();
                while (package.parts.Count <= s) package.parts.Add(new PackagePart(""));
                AddFilesInPlace(package, package.parts[s], ref fields, pool);
            }
        }
        var sectionOf = new Dictionary<string, SectionData>(StringComparer.Ordinal);
        foreach (var section in sections) sectionOf.TryAdd(section.id, section);
        for (int i = packages.Count - 1; i >= 0; i--)
            if (sectionOf.TryGetValue(packages[i].section, out var section)) section.packages.Add(packages[i]);
        return new CatalogueRecords(sections, packages);
    }

    static void AddFilesInPlace(PackageData package, PackagePart part, ref ListFields fields, TextPool pool)
    {
        while (fields.HasMore)
        {
            var type = fields.Next();
            if (!fields.HasMore) return;
            string name = pool.Get(fields.Next());
            ulong size = ulong.Parse(fields.Next(), NumberStyles.None, CultureInfo.InvariantCulture);
            var first = fields.Next();
            var second = fields.Next();
            string checksum1 = first.ToString();
            string checksum2 = second.SequenceEqual(first) ? checksum1 : second.ToString();
            part.resources.Add(new PackageResource(package.id, name, size, TypeOf(type), checksum1, checksum2, LocalCopy.None));
        }
    }

    static readonly Dictionary<string, ResourceType>.AlternateLookup<ReadOnlySpan<char>> types =
        Enum.GetValues<ResourceType>().ToDictionary(t => t.ToString(), StringComparer.Ordinal).GetAlternateLookup<ReadOnlySpan<char>>();

    static ResourceType TypeOf(ReadOnlySpan<char> name) => types.TryGetValue(name, out var type) ? type : ResourceType.undef;

    /// <summary>The files of one part's fields ("count|title|" then type, name, size, two checksums per file).</summary>
    static void AddFiles(PackageData package, PackagePart part, string[] fields)
    {
        for (int f = 2; f + 4 < fields.Length; f += 5)
            part.resources.Add(new PackageResource(package.id, fields[f + 1], ulong.Parse(fields[f + 2], NumberStyles.None, CultureInfo.InvariantCulture),
                PackageResource.TypeFromString(fields[f]), fields[f + 3], fields[f + 4], LocalCopy.None));
    }

    /// <summary>
    /// The other half of the floor: the saved copy's bytes (made once in the set-up from a real merge)
    /// written to a temporary file with <see cref="File.WriteAllBytes(string, byte[])"/>, flushed to the
    /// disk and renamed into place, as any safe save of them must at least do.
    /// </summary>
    [Benchmark]
    public int WriteSavedCopyBytes()
    {
        string path = Paths.GetSavePath(FloorCopyName), temp = path + ".tmp";
        File.WriteAllBytes(temp, savedBytes);
        using (var handle = File.OpenHandle(temp, FileMode.Open, FileAccess.ReadWrite)) RandomAccess.FlushToDisk(handle);
        File.Move(temp, path, overwrite: true);
        return savedBytes.Length;
    }

    /// <summary>
    /// <see cref="WriteSavedCopyBytes"/> as the app writes ready bytes (<c>SafeFile</c>): megabyte by
    /// megabyte, the disk's write-back of each started as the next is copied, so the flush before the rename
    /// waits for the last ones only. The cheapest safe write of the copy measured on this machine.
    /// </summary>
    [Benchmark]
    public int WriteSavedCopyBytesWriteBack()
    {
        string path = Paths.GetSavePath(FloorCopyName);
        if (!Brennik.Engine.Storage.SafeFile.TryWrite(path, savedBytes, out var error)) throw new IOException(error);
        return savedBytes.Length;
    }

    /// <summary>
    /// The saved copy of the run before goes before each merge into an empty catalogue, or the start would
    /// read it back and merge over it; the app never deletes it per merge, so it is no part of the figure.
    /// The floor's copy goes too, so that both renames land on a free name.
    /// </summary>
    [IterationSetup(Targets = [nameof(MergeIntoEmpty), nameof(WriteSavedCopyBytes), nameof(WriteSavedCopyBytesWriteBack)])]
    public void DeleteSavedCopies()
    {
        Paths.TryDelete(Paths.GetSavePath(SavedCopyName));
        Paths.TryDelete(Paths.GetSavePath(FloorCopyName));
    }

    /// <summary>
    /// A first start: both lists into an empty catalogue, clean-up and the saved copy written (the copy of
    /// the run before is deleted in <see cref="DeleteSavedCopies"/>).
    /// </summary>
    [Benchmark]
    public int MergeIntoEmpty()
    {
        PackageList.ResetState();
        PackageList.localeSource = static () => "de";
        PackageList.Init(false);
        PackageList.SetData(loca, ListType.loca);
        PackageList.SetData(bundles, ListType.bundles);
        return PackageList.numPackages;
    }

    /// <summary><see cref="MergeIntoEmpty"/> with its set-up, outside the timed benchmarks.</summary>
    internal void MergeFresh()
    {
        DeleteSavedCopies();
        MergeIntoEmpty();
    }

    /// <summary>A later update: the same lists merged over the catalogue that is already there.</summary>
    [Benchmark]
    public int MergeOverExisting()
    {
        if (PackageList.numPackages != Packages) MergeFresh();
        PackageList.SetData(loca, ListType.loca);
        PackageList.SetData(bundles, ListType.bundles);
        return PackageList.numPackages;
    }

    /// <summary>The next start offline: the saved copy read back.</summary>
    [Benchmark]
    public int ReadSavedCopy()
    {
        if (PackageList.numPackages != Packages) MergeFresh();
        PackageList.Init(true);
        return PackageList.numPackages;
    }
}
