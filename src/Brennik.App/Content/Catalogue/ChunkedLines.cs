using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Brennik.Engine.Logging;

namespace Brennik.App.Content;

/// <summary>
/// The package lines of a large list merged on several workers, with the result of <see cref="LineMerger"/>
/// on one thread: the same records, the same log lines in the same order, for any number of workers.
/// <para>
/// The text is cut into chunks at line breaks. Each worker reads its chunks with a reader, a text pool,
/// a file index and a view of the local files of its own. A line of a package the catalogue holds is
/// merged into that package's copy by the first line to claim it (one claim count per package); a line
/// of an id the catalogue lacks builds a new record of the worker's. Back on the calling thread, in line
/// order, the log lines are gathered, the new records appended in the order of their first line, and
/// every id that more than one line named (a package claimed twice, a new id twice, a damaged line
/// after a new id's first) or whose merge needed more than reading the files view (a file to read or
/// record) is merged again from scratch: from a fresh copy of the input package, or a fresh record, its
/// lines read again from their places in the text, in line order, with the real files view. Those are
/// rare; a package's merge depends on its own lines only, and a line's log lines on its text only.
/// </para>
/// </summary>
internal sealed unsafe class ChunkedLines
{
    /// <summary>What a worker did with one package line.</summary>
    struct Outcome
    {
        /// <summary>The line's place in the text, as it stands there (before <see cref="ListLines"/> makes it good).</summary>
        public int Start, Length;
        /// <summary>The line's number within its chunk.</summary>
        public int Line;
        /// <summary>The place in the input catalogue of the package the line names, or -1.</summary>
        public int Known;
        /// <summary>For an id the catalogue lacks: the id (a new record's, or a refused line's).</summary>
        public string? Id;
        public PackageData? Created;
        /// <summary>Why the line was refused, or null.</summary>
        public string? Error;
        /// <summary>The merge of the new record needed what the worker's files view could not answer.</summary>
        public bool Unsure;
        /// <summary>The chunk's log lines up to this line's last.</summary>
        public int MessagesEnd;
        /// <summary>Where its new record went in the merged list (the first line of a new id), or -1.</summary>
        public int Place;
    }

    sealed class Chunk
    {
        public int Start, Length;
        /// <summary>The number of the chunk's first line, known once every chunk before it counted its own.</summary>
        public int FirstLine, LineCount;
        public readonly List<Outcome> Lines = new();
        /// <summary>The log lines of the chunk in order; a refused line's own line (which names its number) is null here, made when gathered.</summary>
        public readonly List<(LogLevel Level, string? Message)> Messages = new();
        public int Named;
        /// <summary>Set once a worker read the chunk (or the workers ended without it); <see cref="Read"/> then says which.</summary>
        public readonly ManualResetEventSlim Ready = new(false);
        public volatile bool Read;
    }

    /// <summary>One worker's own reading tools, for all the chunks it takes.</summary>
    sealed class Worker
    {
        public readonly PackageLine Reading = new() { Pool = new TextPool() };
        public readonly FileIndex FileIndex = new();
        public required ILocalFiles Files;
    }

    readonly char* text;
    readonly ListType type;
    readonly string typeName;
    readonly int version;
    readonly bool escaped;
    readonly ILocalFiles files;
    readonly ILocalFiles workerFiles;
    readonly CatalogueRecords current;
    readonly CatalogueRecords work;
    readonly IdPlaces places;
    // Written by workers, each through its own safe way: the claim counts through Interlocked, an unsure
    // mark only by the line that won the package's claim, the new ids through the concurrent dictionary
    // (the place in the text of a line that read one), ids new twice under the lock.
    readonly int[] claims;
    readonly bool[] unsureKnown;
    readonly ConcurrentDictionary<string, int> newIds;
    readonly HashSet<string> newTwice = new(StringComparer.Ordinal);
    readonly List<Chunk> chunks = new();

    ChunkedLines(char* text, ListType type, int version, bool escaped, ILocalFiles files, CatalogueRecords current, CatalogueRecords work, int workers, int lines)
    {
        this.text = text;
        this.type = type;
        typeName = type.ToString();
        this.version = version;
        this.escaped = escaped;
        this.files = files;
        workerFiles = ViewFor(files);
        this.current = current;
        this.work = work;
        int count = current.Packages.Count;
        places = new IdPlaces(current.Packages, workers);
        claims = new int[count];
        unsureKnown = new bool[count];
        newIds = new ConcurrentDictionary<string, int>(workers, count == 0 ? lines : 64, StringComparer.Ordinal);
    }

    /// <summary>Whether a list in this form, over these files, can be read on workers: the current form, and a files view that can be shared or given to each.</summary>
    public static bool CanRead(int version, ILocalFiles files) =>
        version >= PackageLine.SegmentedVersion && files is LocalFileSnapshot or FolderListing;

    /// <summary>
    /// Merges the package lines from <paramref name="from"/> to <paramref name="to"/> of the text at
    /// <paramref name="text"/> (which must stay where it is meanwhile; the line at <paramref name="from"/>
    /// is numbered <paramref name="firstLine"/>) into <paramref name="work"/>, the copy of
    /// <paramref name="current"/> whose packages are at the same places, in <paramref name="chunkCount"/>
    /// chunks on up to <paramref name="workers"/> threads, adding the log lines to <paramref name="messages"/>.
    /// Answers the count of lines that named a package.
    /// </summary>
    public static int Read(char* text, int from, int to, int firstLine, int chunkCount, int workers, ListType type, int version, bool escaped,
        ILocalFiles files, CatalogueRecords current, CatalogueRecords work, List<(LogLevel Level, string Message)> messages)
    {
        // A guess at the line count for the new ids' table: lines of a large list are a few hundred characters.
        var read = new ChunkedLines(text, type, version, escaped, files, current, work, workers, (to - from) / 128);
        read.Cut(from, to, chunkCount);
        read.RunWorkers(workers);
        return read.Gather(firstLine, messages);
    }

    /// <summary>Cuts the text from <paramref name="from"/> to <paramref name="to"/> into chunks of whole lines.</summary>
    void Cut(int from, int to, int chunkCount)
    {
        var lines = new ReadOnlySpan<char>(text + from, to - from);
        int start = 0;
        for (int k = 1; k <= chunkCount; k++)
        {
            int end = lines.Length;
            if (k < chunkCount)
            {
                int target = Math.Max(start, (int)((long)lines.Length * k / chunkCount));
                int found = lines[target..].IndexOf('\n');
                if (found >= 0) end = target + found;
            }
            chunks.Add(new Chunk { Start = from + start, Length = end - start });
            if (end == lines.Length) break;
            // The break itself belongs to no chunk; the next one begins after it.
            start = end + 1;
        }
    }

    void RunWorkers(int workers)
    {
        var options = new ParallelOptions { MaxDegreeOfParallelism = workers };
        // The workers run on the pool while this thread copies each chunk's new records in list order as
        // soon as the chunk is read (see InOrder), so the copy overlaps the reading of later chunks.
        var run = Task.Run(() =>
        {
            try
            {
                Parallel.For(0, chunks.Count, options, NewWorker, (i, _, worker) =>
                {
                    var chunk = chunks[i];
                    ReadChunk(chunk, worker);
                    chunk.Read = true;
                    chunk.Ready.Set();
                    return worker;
                }, static _ => { });
            }
            finally
            {
                // Workers that stopped on a failure leave chunks unread: nobody waits for them.
                foreach (var chunk in chunks) chunk.Ready.Set();
            }
        });
        foreach (var chunk in chunks)
        {
            chunk.Ready.Wait();
            if (!chunk.Read) break;
            var outcomes = CollectionsMarshal.AsSpan(chunk.Lines);
            for (int i = 0; i < outcomes.Length; i++)
                if (outcomes[i].Created is { } made) outcomes[i].Created = InOrder(made);
        }
        try { run.GetAwaiter().GetResult(); }
        catch (AggregateException failed) when (failed.InnerExceptions.Count > 0)
        {
            // The one-thread merge would have thrown the first failure as it is.
            ExceptionDispatchInfo.Capture(failed.InnerExceptions[0]).Throw();
        }
        finally
        {
            foreach (var chunk in chunks) chunk.Ready.Dispose();
        }
    }

    // Made on the thread that runs the worker, from a view made on the calling thread (which lists the data
    // folder's top there): a worker's view of that only reads what it shares.
    Worker NewWorker() => new() { Files = workerFiles is FolderListing listing ? listing.ForWorker() : workerFiles };

    static ILocalFiles ViewFor(ILocalFiles given) => given switch
    {
        // A fixed set of names, never changed after it was made.
        LocalFileSnapshot snapshot => snapshot,
        FolderListing listing => listing.ForWorker(),
        _ => throw new InvalidOperationException("a files view that cannot be read on workers"),
    };

    void ReadChunk(Chunk chunk, Worker worker)
    {
        var lines = new ListLines(new ReadOnlySpan<char>(text + chunk.Start, chunk.Length));
        var messages = chunk.Messages;
        int at = 0;
        for (; lines.HasMore; at++)
        {
            int start = lines.Position;
            var line = lines.Next();
            if (!LineMerger.IsPackageLine(line)) continue;
            int length = (lines.HasMore ? lines.Position - 1 : lines.Position) - start;
            var outcome = new Outcome { Start = chunk.Start + start, Length = length, Line = at, Known = -1, Place = -1 };
            var parsed = PackageLine.Parse(line, version, out string? error, escaped, worker.Reading);
            if (parsed == null)
            {
                // Its line number is known once the chunks before have counted theirs.
                messages.Add((LogLevel.Error, null));
                outcome.Error = error ?? "";
                string id = PackageLine.IdOf(line, escaped);
                if (places.TryGetValue(id, out int known))
                {
                    outcome.Known = known;
                    if (Claim(known)) work.Packages[known].KeepAsItIs();
                    chunk.Named++;
                    // The input's id: the copy's field may be written by another claimant right now.
                    messages.Add(LineMerger.KeptAsItWas(typeName, current.Packages[known].id));
                }
                else outcome.Id = id;
            }
            else
            {
                chunk.Named++;
                foreach (var note in parsed.Notes) messages.Add((LogLevel.Error, note));
                if (places.TryGetValue(parsed.Id, out int known))
                {
                    outcome.Known = known;
                    if (Claim(known))
                    {
                        work.Packages[known].Apply(parsed, type, worker.Files, worker.FileIndex);
                        if (Unsure(worker.Files)) unsureKnown[known] = true;
                    }
                }
                else
                {
                    var package = new PackageData { id = parsed.Id };
                    package.Apply(parsed, type, worker.Files, worker.FileIndex);
                    outcome.Id = package.id;
                    outcome.Created = package;
                    outcome.Unsure = Unsure(worker.Files);
                    if (!newIds.TryAdd(package.id, outcome.Start))
                        lock (newTwice) newTwice.Add(package.id);
                }
            }
            outcome.MessagesEnd = messages.Count;
            chunk.Lines.Add(outcome);
        }
        chunk.LineCount = at;
    }

    /// <summary>
    /// Whether this line is the first to name the package at <paramref name="known"/>: only that one merges
    /// into its copy, which it marks as not named yet first when the list owns the catalogue (the packages
    /// no line claims are marked so after the workers).
    /// </summary>
    bool Claim(int known)
    {
        if (Interlocked.Increment(ref claims[known]) != 1) return false;
        if (type != ListType.bundles) work.Packages[known].Unkeep();
        return true;
    }

    static bool Unsure(ILocalFiles view) => view is FolderListing listing && listing.TakeUnsure();

    /// <summary>Back on the calling thread, in line order: log lines, new records, and the ids to merge again.</summary>
    int Gather(int firstLine, List<(LogLevel Level, string Message)> messages)
    {
        var packages = work.Packages;
        int named = 0, lines = 0;
        foreach (var chunk in chunks) lines += chunk.Lines.Count;
        if (packages.Capacity < packages.Count + lines) packages.Capacity = packages.Count + lines;
        // New ids merged again (named by two lines or more, or merged unsure), and those of them whose
        // first line was passed: the record goes to that line's place.
        var again = newTwice;
        var passed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var chunk in chunks)
        {
            chunk.FirstLine = firstLine;
            firstLine += chunk.LineCount;
            named += chunk.Named;
            int m = 0;
            var outcomes = CollectionsMarshal.AsSpan(chunk.Lines);
            for (int i = 0; i < outcomes.Length; i++)
            {
                ref var o = ref outcomes[i];
                for (; m < o.MessagesEnd; m++)
                {
                    var (level, text) = chunk.Messages[m];
                    messages.Add(text != null ? (level, text) : SkippedLine(chunk, o));
                }
                if (o.Known >= 0) continue;
                string id = o.Id!;
                if (o.Error != null)
                {
                    // A damaged line after the first line of a new id keeps that package as it is, as one thread would.
                    bool after = again.Contains(id) ? passed.Contains(id) : newIds.TryGetValue(id, out int first) && first < o.Start;
                    if (!after) continue;
                    named++;
                    messages.Add(LineMerger.KeptAsItWas(typeName, id));
                    again.Add(id);
                    passed.Add(id);
                    continue;
                }
                if (o.Unsure) again.Add(id);
                if (again.Contains(id) && !passed.Add(id)) continue;
                o.Place = packages.Count;
                packages.Add(o.Created!);
            }
        }
        MergeAgain(again);
        return named;
    }

    /// <summary>
    /// A new record copied on the calling thread, in list order. Records the workers made lie interleaved in memory (each
    /// thread allocates in its own blocks), and the catalogue they become is walked on the main thread
    /// for as long as it lives: applying an update that changes every game of 50,000 took 12 ms instead of
    /// 6 ms over such a catalogue. The copy lies as one thread's records do, and the workers' die young.
    /// </summary>
    static PackageData InOrder(PackageData made) => made.CopyRecord(null, -1, false, out _);

    (LogLevel, string) SkippedLine(Chunk chunk, in Outcome o)
    {
        var raw = new ListLines(new ReadOnlySpan<char>(text + o.Start, o.Length));
        return LineMerger.Skipped(typeName, chunk.FirstLine + o.Line, o.Error, raw.Next());
    }

    /// <summary>The packages named more than once or merged unsure, merged again from scratch in line order on this thread.</summary>
    void MergeAgain(HashSet<string> againNew)
    {
        bool[]? againKnown = null;
        var index = new Dictionary<string, PackageData>(StringComparer.Ordinal);
        for (int i = 0; i < claims.Length; i++)
        {
            if (claims[i] == 0 && type != ListType.bundles) work.Packages[i].Unkeep();
            if (claims[i] <= 1 && !unsureKnown[i]) continue;
            againKnown ??= new bool[claims.Length];
            againKnown[i] = true;
            var fresh = current.CopyPackage(i);
            // As the merge began: a list that owns the catalogue starts from nothing kept.
            if (type != ListType.bundles) fresh.Unkeep();
            work.Packages[i] = fresh;
            index.Add(fresh.id, fresh);
        }
        if (againKnown == null && againNew.Count == 0) return;
        // A new id's record takes the place of the first line that read one.
        var placeOf = new Dictionary<string, int>(StringComparer.Ordinal);
        var created = new List<PackageData>();
        var merger = new LineMerger(type, version, escaped, files, index, created, messages: null);
        foreach (var chunk in chunks)
        {
            foreach (var o in chunk.Lines)
            {
                bool redo = o.Known < 0 ? againNew.Contains(o.Id!) : againKnown?[o.Known] == true;
                if (!redo) continue;
                if (o.Place >= 0) placeOf.Add(o.Id!, o.Place);
                var raw = new ListLines(new ReadOnlySpan<char>(text + o.Start, o.Length));
                merger.Line(raw.Next(), chunk.FirstLine + o.Line);
            }
        }
        foreach (var p in created) work.Packages[placeOf[p.id]] = p;
    }
}
