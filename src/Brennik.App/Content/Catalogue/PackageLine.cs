using System.Globalization;

namespace Brennik.App.Content;

/// <summary>
/// One package line of a list, read and checked before anything is changed: a line whose counts
/// promise more fields than it has, whose numbers do not parse, or whose id or file names are not plain
/// path segments is refused as a whole with the reason.
/// </summary>
internal sealed class PackageLine
{
    public readonly record struct Resource(ResourceType Type, string FileName, ulong Size, string Checksum1, string Checksum2);

    public sealed class Part
    {
        public string Title = "";
        public readonly List<Resource> Resources = new();
    }

    public string Id = "";
    /// <summary>Null when the line's form has no section.</summary>
    public string? Section;
    public string Title = "";
    /// <summary>Null when the line gives no priority.</summary>
    public int? Prio;
    public readonly List<Part> Parts = new();
    /// <summary>Error lines about pieces left out of an accepted line (an unknown kind of file), for the caller to log.</summary>
    public readonly List<string> Notes = new();

    /// <summary>Newest form: the one the saved copy is written in.</summary>
    public const int SegmentedVersion = 20100;

    const NumberStyles Count = NumberStyles.None;

    /// <summary>The largest size a file can have (a file's length is a signed 64-bit number).</summary>
    public const ulong MaxFileSize = long.MaxValue;

    /// <summary>Reads <paramref name="data"/> in the form of list <paramref name="version"/>; null with <paramref name="error"/> when refused.</summary>
    public static PackageLine? Parse(string data, int version, out string? error, bool escaped = false) => Parse(data.AsSpan(), version, out error, escaped);

    /// <inheritdoc cref="Parse(string, int, out string?, bool)"/>
    public static PackageLine? Parse(ReadOnlySpan<char> data, int version, out string? error, bool escaped = false) =>
        Parse(data, version, out error, escaped, new PackageLine());

    /// <summary>
    /// <see cref="Parse(ReadOnlySpan{char}, int, out string?, bool)"/> into <paramref name="line"/>, which is
    /// cleared first: a merge reads every line into one instance, since it copies out what it keeps
    /// before it reads the next.
    /// </summary>
    public static PackageLine? Parse(ReadOnlySpan<char> data, int version, out string? error, bool escaped, PackageLine line)
    {
        line.Clear();
        line.escaped = escaped;
        // The segmented form (every current list and the saved copy) is read field by field over the
        // text, making strings only for what is kept; the older forms are rare and split as they stand.
        error = version switch
        {
            >= SegmentedVersion => line.ReadSegmented(data),
            10003 => line.ReadOld(data.ToString(), withSection: false),
            10002 => line.ReadSingle(data.ToString()),
            10001 => line.ReadOldest(data.ToString()),
            _ => line.ReadOld(data.ToString(), withSection: true),
        };
        if (error == null && PackageId.Refusal(line.Id) is { } badId) error = badId;
        return error == null ? line : null;
    }

    /// <summary>The id of a line as far as it can be told without reading the line (the text before the first "|").</summary>
    public static string IdOf(string data, bool escaped = false) => IdOf(data.AsSpan(), escaped);

    /// <inheritdoc cref="IdOf(string, bool)"/>
    public static string IdOf(ReadOnlySpan<char> data, bool escaped = false)
    {
        int bar = data.IndexOf('|');
        var id = bar < 0 ? data : data[..bar];
        return escaped ? SavedText.Unescape(id) : id.ToString();
    }

    // Texts of the saved copy are escaped (SavedText); they are read back before any check.
    bool escaped;

    // Parts of earlier lines, kept for the next one read into this instance.
    readonly List<Part> spareParts = new();

    void Clear()
    {
        Id = "";
        Section = null;
        Title = "";
        Prio = null;
        spareParts.AddRange(Parts);
        Parts.Clear();
        Notes.Clear();
    }

    /// <summary>
    /// Fills this instance with a line read before (by <see cref="Parse(ReadOnlySpan{char}, int, out string?, bool, PackageLine)"/>
    /// elsewhere, kept in a compact form): the head here, each part through <see cref="AddPart(string, ReadOnlySpan{Resource})"/>.
    /// Notes are not kept: they were logged when the line was read.
    /// </summary>
    internal void Refill(string id, string? section, string title, int? prio)
    {
        Clear();
        Id = id;
        Section = section;
        Title = title;
        Prio = prio;
    }

    /// <summary>A part of a line being refilled (<see cref="Refill"/>), with its files.</summary>
    internal void AddPart(string title, ReadOnlySpan<Resource> resources) => AddPart(title).Resources.AddRange(resources);

    /// <summary>A new, empty part of this line.</summary>
    Part AddPart(string title)
    {
        Part part;
        if (spareParts.Count > 0)
        {
            part = spareParts[^1];
            spareParts.RemoveAt(spareParts.Count - 1);
            part.Resources.Clear();
        }
        else part = new Part();
        part.Title = title;
        Parts.Add(part);
        return part;
    }

    string Text(ReadOnlySpan<char> field) => escaped ? SavedText.Unescape(field) : field.ToString();

    /// <summary>
    /// Texts that repeat from line to line (section ids, part titles, file names) share one string
    /// through this while a merge reads its lines; null reads each as its own.
    /// </summary>
    public TextPool? Pool;

    /// <summary><see cref="Text"/> for a text that is likely to repeat (see <see cref="Pool"/>).</summary>
    string Shared(ReadOnlySpan<char> field)
    {
        if (Pool == null || escaped && field.Contains('\\')) return Text(field);
        return Pool.Get(field);
    }

    // id|section|title|prio|P ¬ R|title|type|file|size|checksum1|checksum2|... ¬ ...
    string? ReadSegmented(ReadOnlySpan<char> data)
    {
        int segmentCount = data.Count('¬') + 1;
        var segments = new ListFields(data, '¬');
        var headText = segments.Next();
        int headCount = headText.Count('|') + 1;
        if (headCount < 5) return "the header has " + headCount + " fields, 5 needed";
        var head = new ListFields(headText, '|');
        Id = Text(head.Next());
        Section = Shared(head.Next());
        Title = Text(head.Next());
        var prioText = head.Next();
        if (prioText.Length > 0)
        {
            if (!int.TryParse(prioText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int prio)) return "prio '" + prioText.ToString() + "' is not a number";
            Prio = prio;
        }
        var partsText = head.Next();
        if (!int.TryParse(partsText, Count, CultureInfo.InvariantCulture, out int parts)) return "part count '" + partsText.ToString() + "' is not a number";
        if (parts > segmentCount - 1) return parts + " parts announced, " + (segmentCount - 1) + " present";
        if (Parts.Capacity < parts) Parts.Capacity = parts;
        for (int p = 0; p < parts; p++)
        {
            string? error = ReadPart(segments.Next(), 5);
            if (error != null) return "part " + p + ": " + error;
        }
        return null;
    }

    // Below the segmented form: id|section|title|P (or id|title|P) and parts of four-field groups.
    string? ReadOld(string data, bool withSection)
    {
        var segments = data.Split('¬');
        var head = segments[0].Split('|');
        int countField = withSection ? 3 : 2;
        if (head.Length < countField + 1) return "the header has " + head.Length + " fields, " + (countField + 1) + " needed";
        Id = head[0];
        if (withSection) Section = head[1];
        Title = head[countField - 1];
        if (!int.TryParse(head[countField], Count, CultureInfo.InvariantCulture, out int parts)) return "part count '" + head[countField] + "' is not a number";
        if (parts > segments.Length - 1) return parts + " parts announced, " + (segments.Length - 1) + " present";
        for (int p = 0; p < parts; p++)
        {
            string? error = ReadPart(segments[p + 1], 4);
            if (error != null) return "part " + p + ": " + error;
        }
        return null;
    }

    // id|title|N|type|file|size|checksum|... in one segment, all in the first part.
    string? ReadSingle(string data)
    {
        var fields = data.Split('|');
        if (fields.Length < 3) return "the line has " + fields.Length + " fields, 3 needed";
        Id = fields[0];
        Title = fields[1];
        var part = AddPart("");
        if (!int.TryParse(fields[2], Count, CultureInfo.InvariantCulture, out int n)) return "file count '" + fields[2] + "' is not a number";
        if (3 + (long)n * 4 > fields.Length) return n + " files announced, the fields hold " + (fields.Length - 3) / 4;
        for (int i = 0; i < n; i++)
        {
            string? error = AddResource(part, fields[3 + i * 4], fields[4 + i * 4], fields[5 + i * 4], fields[6 + i * 4], fields[6 + i * 4]);
            if (error != null) return error;
        }
        return null;
    }

    // id|title|file|size|checksum|file|size|checksum: the first an icon, the second a language file.
    string? ReadOldest(string data)
    {
        var fields = data.Split('|');
        int end = fields.Length;
        if (end > 0 && fields[end - 1].Length == 0) end--;
        if (end < 2) return "the line has " + fields.Length + " fields, 2 needed";
        Id = fields[0];
        Title = fields[1];
        var part = AddPart("");
        if ((end - 2) % 3 != 0) return "the files do not come in groups of three";
        for (int i = 0, at = 2; at + 3 <= end; i++, at += 3)
        {
            string typeName = i switch { 0 => nameof(ResourceType.icon), 1 => nameof(ResourceType.loca), _ => "" };
            string? error = AddResource(part, typeName, fields[at], fields[at + 1], fields[at + 2], fields[at + 2]);
            if (error != null) return error;
        }
        return null;
    }

    // R|title| then R groups of five (type, file, size, checksum1, checksum2) or four (one checksum).
    string? ReadPart(ReadOnlySpan<char> segment, int group)
    {
        int fieldCount = segment.Count('|') + 1;
        if (fieldCount < 2) return "the part has " + fieldCount + " fields, 2 needed";
        var fields = new ListFields(segment, '|');
        var countText = fields.Next();
        if (!int.TryParse(countText, Count, CultureInfo.InvariantCulture, out int count)) return "file count '" + countText.ToString() + "' is not a number";
        if (2 + (long)count * group > fieldCount) return count + " files announced, the fields hold " + (fieldCount - 2) / group;
        var part = AddPart(Shared(fields.Next()));
        if (part.Resources.Capacity < count) part.Resources.Capacity = count;
        for (int i = 0; i < count; i++)
        {
            var type = fields.Next();
            var file = fields.Next();
            var size = fields.Next();
            var checksum1 = fields.Next();
            var checksum2 = group == 5 ? fields.Next() : checksum1;
            string? error = AddResource(part, type, file, size, checksum1, checksum2);
            if (error != null) return error;
        }
        return null;
    }

    static readonly Dictionary<string, ResourceType>.AlternateLookup<ReadOnlySpan<char>> TypesByName = Enum.GetValues<ResourceType>()
        .ToDictionary(t => t.ToString(), StringComparer.Ordinal).GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary><see cref="PackageResource.TypeFromString"/> over the text of a field: one lookup, not a comparison per kind.</summary>
    static ResourceType TypeOf(ReadOnlySpan<char> name) =>
        !name.IsEmpty && TypesByName.TryGetValue(name, out var type) ? type : ResourceType.undef;

    // One file entry. A bad entry (a name that is not a plain file name, a size no file can have, an
    // unknown kind) is left out with a note; the rest of the line still counts, so one bad name never
    // costs the package its other files. Only a line whose shape is broken is refused as a whole.
    string? AddResource(Part part, ReadOnlySpan<char> typeName, ReadOnlySpan<char> fileField, ReadOnlySpan<char> sizeText, ReadOnlySpan<char> checksum1Field, ReadOnlySpan<char> checksum2Field)
    {
        string fileName = Shared(fileField);
        if (!PathSegment.IsPlain(fileName))
        {
            Notes.Add("PackageLine: " + Id + ": file name '" + PackageData.Shorten(fileName) + "' is not a plain name - entry skipped");
            return null;
        }
        if (!ulong.TryParse(sizeText, Count, CultureInfo.InvariantCulture, out ulong size))
        {
            Notes.Add("PackageLine: " + Id + ": size '" + PackageData.Shorten(sizeText.ToString()) + "' of " + fileName + " is not a number - entry skipped");
            return null;
        }
        // No file can be larger than the file system's own limit; such a size would only overflow the sums.
        if (size > MaxFileSize)
        {
            Notes.Add("PackageLine: " + Id + ": size " + sizeText.ToString() + " of " + fileName + " is larger than any file can be - entry skipped");
            return null;
        }
        var type = TypeOf(typeName);
        if (type == ResourceType.undef)
        {
            Notes.Add(fileName + " type = undef!");
            return null;
        }
        string checksum1 = Text(checksum1Field);
        // Lists often give the same text for both checksums; one string serves both.
        string checksum2 = checksum2Field.SequenceEqual(checksum1Field) ? checksum1 : Text(checksum2Field);
        part.Resources.Add(new Resource(type, fileName, size, checksum1, checksum2));
        return null;
    }
}
