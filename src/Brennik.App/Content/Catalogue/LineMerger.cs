using Brennik.Engine.Logging;

namespace Brennik.App.Content;

/// <summary>
/// Package lines of one list merged into a catalogue in line order, on one thread: each line read and
/// checked (<see cref="PackageLine"/>), then merged into its package, a new one for an id the catalogue
/// lacks. A damaged line of a package the catalogue knows keeps that package as it is. The same steps
/// serve a whole list and the packages <see cref="ChunkedLines"/> merges again after its workers.
/// </summary>
internal sealed class LineMerger
{
    readonly ListType type;
    readonly string typeName;
    readonly int version;
    readonly bool escaped;
    readonly ILocalFiles files;
    readonly Dictionary<string, PackageData> index;
    readonly List<PackageData> packages;
    readonly List<(LogLevel Level, string Message)>? messages;
    // A merge reads every line into one instance (it copies out what it keeps before the next line).
    readonly PackageLine reading = new() { Pool = new TextPool() };
    readonly FileIndex fileIndex = new();

    /// <param name="index">The packages by id; a new package is added.</param>
    /// <param name="packages">Where new packages are added, in the order of their first line.</param>
    /// <param name="messages">The log lines; null when they were made already.</param>
    public LineMerger(ListType type, int version, bool escaped, ILocalFiles files, Dictionary<string, PackageData> index,
        List<PackageData> packages, List<(LogLevel Level, string Message)>? messages)
    {
        this.type = type;
        typeName = type.ToString();
        this.version = version;
        this.escaped = escaped;
        this.files = files;
        this.index = index;
        this.packages = packages;
        this.messages = messages;
    }

    /// <summary>Lines that named a package (read, or refused for a package the catalogue knows).</summary>
    public int Named { get; private set; }

    /// <summary>Whether <paramref name="line"/> is a package line at all (an empty line or one without a field is passed over).</summary>
    public static bool IsPackageLine(ReadOnlySpan<char> line) => line.Length > 1 && line.IndexOf('|') >= 0;

    /// <summary>The line numbered <paramref name="at"/> (the header is line 0).</summary>
    public void Line(ReadOnlySpan<char> line, int at)
    {
        if (!IsPackageLine(line)) return;
        var parsed = PackageLine.Parse(line, version, out string? error, escaped, reading);
        if (parsed == null)
        {
            messages?.Add(Skipped(typeName, at, error, line));
            // A damaged line of a package the catalogue knows says nothing new about it: the package
            // stays as it is rather than lose its files in the clean-up.
            if (index.TryGetValue(PackageLine.IdOf(line, escaped), out var known))
            {
                known.KeepAsItIs();
                Named++;
                messages?.Add(KeptAsItWas(typeName, known.id));
            }
            return;
        }
        Named++;
        if (messages != null)
            foreach (var note in parsed.Notes) messages.Add((LogLevel.Error, note));
        if (!index.TryGetValue(parsed.Id, out var package))
        {
            package = new PackageData { id = parsed.Id };
            packages.Add(package);
            index.Add(parsed.Id, package);
        }
        package.Apply(parsed, type, files, fileIndex);
    }

    public static (LogLevel, string) Skipped(string typeName, int at, string? error, ReadOnlySpan<char> line) =>
        (LogLevel.Error, "PackageList.SetData(" + typeName + "): line " + at + " skipped (" + error + "): " + PackageData.Shorten(line.ToString()));

    public static (LogLevel, string) KeptAsItWas(string typeName, string id) =>
        (LogLevel.Warning, "PackageList.SetData(" + typeName + "): " + id + " kept as it was");
}
