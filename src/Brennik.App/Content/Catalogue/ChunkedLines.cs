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
/// merged into that package's copy by the first line to claim it (one claim count per package). A line
/// of an id the catalogue lacks is only read: what it holds is kept in a compact form of its chunk (the
/// head in the line's outcome, its parts in a list of the chunk's, their files in blocks). Back on the
/// calling thread, chunk by chunk in line order as soon as each is read (while the workers read later
/// ones), the log lines are gathered and each new record is built from those forms, its lines in line
/// order, by the same <see cref="PackageData.Apply"/> one thread uses, with a files view of its own that
/// only reads, like the workers' (they still read the files' records): so the records lie in memory as
/// one thread's do, and no worker-built records die young. Then every package the catalogue holds that more than one line
/// named (claimed twice, a damaged line after a good one) or whose merge needed more than reading the files
/// view (a file to read or record), and every new id whose build needed that, is merged again from scratch:
/// from a fresh copy of the input package, or a fresh record, its lines read again from their places in
/// the text, in line order, with the real files view. Those are rare; a package's merge depends on its own
/// lines only, and a line's log lines on its text only.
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
        /// <summary>For an id the catalogue lacks: the id (of a line read, or of a refused line).</summary>
        public string? Id;
        /// <summary>For a line read of an id the catalogue lacks: what it holds, its parts in the chunk's <see cref="Chunk.Parts"/>.</summary>
        public string? Section, Title;
        public int? Prio;
        public int PartsFrom, PartsCount;
        /// <summary>The worker's view of the local files has none of the line's files (and was sure of it).</summary>
        public bool NoCopies;
        /// <summary>Why the line was refused, or null.</summary>
        public string? Error;
        /// <summary>The chunk's log lines up to this line's last.</summary>
        public int MessagesEnd;
        /// <summary>Where its new record went in the merged list (the first line of a new id), or -1.</summary>
        public int Place;
    }

    /// <summary>A part of a line read of an id the catalogue lacks: its files, one after the other in a block of the chunk's.</summary>
    readonly record struct PartRange(string Title, PackageLine.Resource[] Block, int From, int Count);

    /// <summary>
    /// Files per block of a chunk's kept files: blocks stay below the size of the large object heap (whose
    /// allocations count towards a full collection), and a chunk fills as many as it needs instead of
    /// growing one list (each step of which leaves the last one as garbage).
    /// </summary>
    const int BlockFiles = 1024;

    sealed class Chunk
    {
        public int Start, Length;
        /// <summary>The number of the chunk's first line, known once every chunk before it counted its own.</summary>
        public int FirstLine, LineCount;
        public readonly List<Outcome> Lines = new();
        // What the lines of ids the catalogue lacks hold, for the calling thread to build their records from:
        // a few large blocks instead of a record, parts, files and their lists per line, which would die young.
        public readonly List<PartRange> Parts = new();
        public PackageLine.Resource[]? Block;
        public int BlockUsed;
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
    // (the place in the text of the first line read of one, so far).
    readonly int[] claims;
    readonly bool[] unsureKnown;
    readonly ConcurrentDictionary<string, int> newIds;
    // Set by a worker that found a new id read by another line already: till then every line read of a
    // new id is the first of its id, and the calling thread needs no look in the table.
    volatile bool newTwice;
    readonly List<Chunk> chunks = new();
    // The calling thread's: the records of the new ids in the order of their first line, those to merge
    // again, the log lines and the count of lines that named a package.
    readonly List<PackageData> created = new();
    readonly HashSet<string> again = new(StringComparer.Ordinal);
    readonly List<(LogLevel Level, string Message)> messages;
    int named;

    ChunkedLines(char* text, ListType type, int version, bool escaped, ILocalFiles files, CatalogueRecords current, CatalogueRecords work, int workers, int lines,
        List<(LogLevel Level, string Message)> messages)
    {
        this.messages = messages;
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
        var read = new ChunkedLines(text, type, version, escaped, files, current, work, workers, (to - from) / 128, messages);
        read.Cut(from, to, chunkCount);
        read.RunWorkers(workers, firstLine);
        return read.named;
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

    void RunWorkers(int workers, int firstLine)
    {
        var options = new ParallelOptions { MaxDegreeOfParallelism = workers };
        // The workers run on the pool while this thread gathers each chunk in line order as soon as it is
        // read (see Gather), so building the new records overlaps the reading of later chunks.
        var run = Task.Run(() =>
        {
            try
            {
                // Each worker takes the next chunk in line order (Parallel.For's own ranges would give a worker
                // several chunks in a row, and this thread would wait for the first worker's second and third).
                int next = -1;
                bool failed = false;
                Parallel.For(0, Math.Min(workers, chunks.Count), options, NewWorker, (_, _, worker) =>
                {
                    try
                    {
                        for (int i; !Volatile.Read(ref failed) && (i = Interlocked.Increment(ref next)) < chunks.Count;)
                        {
                            var chunk = chunks[i];
                            ReadChunk(chunk, worker);
                            chunk.Read = true;
                            chunk.Ready.Set();
                        }
                    }
                    catch
                    {
                        Volatile.Write(ref failed, true);
                        throw;
                    }
                    return worker;
                }, static _ => { });
            }
            finally
            {
                // Workers that stopped on a failure leave chunks unread: nobody waits for them.
                foreach (var chunk in chunks) chunk.Ready.Set();
            }
        });
        bool all = true;
        try
        {
            var builder = NewWorker();
            foreach (var chunk in chunks)
            {
                chunk.Ready.Wait();
                if (!chunk.Read)
                {
                    all = false;
                    break;
                }
                chunk.FirstLine = firstLine;
                firstLine += chunk.LineCount;
                Gather(chunk, builder);
            }
        }
        catch
        {
            // The workers end before their events go; this thread's failure is the one thrown.
            try { run.Wait(); }
            catch (AggregateException) { }
            foreach (var chunk in chunks) chunk.Ready.Dispose();
            throw;
        }
        try
        {
            run.GetAwaiter().GetResult();
            if (!all) throw new InvalidOperationException("a chunk of the list was not read");
        }
        catch (AggregateException failed) when (failed.InnerExceptions.Count > 0)
        {
            // The one-thread merge would have thrown the first failure as it is.
            ExceptionDispatchInfo.Capture(failed.InnerExceptions[0]).Throw();
        }
        finally
        {
            foreach (var chunk in chunks) chunk.Ready.Dispose();
        }
        var packages = work.Packages;
        if (packages.Capacity < packages.Count + created.Count) packages.Capacity = packages.Count + created.Count;
        packages.AddRange(created);
        MergeAgain(again);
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
        var chunkText = new ReadOnlySpan<char>(text + chunk.Start, chunk.Length);
        // An outcome per line, room made once.
        chunk.Lines.Capacity = chunkText.Count('\n') + 1;
        var lines = new ListLines(chunkText);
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
                    // Kept for the calling thread, which builds the record (Gather).
                    outcome.Id = parsed.Id;
                    outcome.Section = parsed.Section;
                    outcome.Title = parsed.Title;
                    outcome.Prio = parsed.Prio;
                    outcome.PartsFrom = chunk.Parts.Count;
                    outcome.PartsCount = parsed.Parts.Count;
                    foreach (var part in parsed.Parts) chunk.Parts.Add(Keep(chunk, part));
                    outcome.NoCopies = NoCopies(parsed, worker.Files);
                    First(parsed.Id, outcome.Start);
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

    /// <summary>
    /// Whether <paramref name="view"/> has no local copy of any file <paramref name="line"/> lists: then every
    /// question the record's build asks of the files view has the answer "none", and the calling thread
    /// need not ask its own (most packages have nothing fetched, and on a first start none has).
    /// </summary>
    static bool NoCopies(PackageLine line, ILocalFiles view)
    {
        foreach (var part in line.Parts)
            foreach (var r in part.Resources)
                if (view.Exists(line.Id, r.FileName)) return false;
        return !Unsure(view);
    }

    /// <summary>A view of the local files without any: what a worker found for a line's files (see <see cref="NoCopies"/>).</summary>
    sealed class NoFiles : ILocalFiles
    {
        public static readonly NoFiles View = new();
        public bool Exists(string package, string file) => false;
    }

    static bool Unsure(ILocalFiles view) => view is FolderListing listing && listing.TakeUnsure();

    /// <summary>The part <paramref name="part"/> of a line read, its files copied into the chunk's current block (or a new one).</summary>
    static PartRange Keep(Chunk chunk, PackageLine.Part part)
    {
        var files = CollectionsMarshal.AsSpan(part.Resources);
        if (chunk.Block == null || chunk.BlockUsed + files.Length > chunk.Block.Length)
        {
            chunk.Block = new PackageLine.Resource[Math.Max(BlockFiles, files.Length)];
            chunk.BlockUsed = 0;
        }
        var range = new PartRange(part.Title, chunk.Block, chunk.BlockUsed, files.Length);
        files.CopyTo(chunk.Block.AsSpan(chunk.BlockUsed));
        chunk.BlockUsed += files.Length;
        return range;
    }

    /// <summary>Remembers that the line at <paramref name="start"/> read new id <paramref name="id"/>: the earliest such line stays.</summary>
    void First(string id, int start)
    {
        while (!newIds.TryAdd(id, start))
        {
            newTwice = true;
            if (!newIds.TryGetValue(id, out int held)) continue;
            if (held < start || newIds.TryUpdate(id, start, held)) return;
        }
    }

    /// <summary>
    /// Back on the calling thread, in line order, for a chunk just read (every chunk before it was
    /// gathered): its log lines, and the records of new ids built from what the worker kept of their
    /// lines, each by the same <see cref="PackageData.Apply"/> as on one thread. Every line before this
    /// chunk's was read, so the new ids' table tells for each line whether one before it read the same id.
    /// </summary>
    void Gather(Chunk chunk, Worker builder)
    {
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
            // The first line read of the id, if any was (a refused line is not). Every line before this
            // chunk's end was read, and a second line of an id among them would have set newTwice.
            int first = o.Start;
            bool read = o.Error == null && !newTwice || newIds.TryGetValue(id, out first);
            if (o.Error != null)
            {
                // A damaged line after the first line of a new id keeps that package as it is, as one thread would.
                if (!read || first > o.Start) continue;
                named++;
                messages.Add(LineMerger.KeptAsItWas(typeName, id));
                RecordAt(first).KeepAsItIs();
                continue;
            }
            PackageData package;
            if (first == o.Start)
            {
                o.Place = work.Packages.Count + created.Count;
                package = new PackageData { id = id };
                created.Add(package);
            }
            else package = RecordAt(first);
            var line = builder.Reading;
            line.Refill(id, o.Section, o.Title!, o.Prio);
            foreach (var part in CollectionsMarshal.AsSpan(chunk.Parts).Slice(o.PartsFrom, o.PartsCount))
                line.AddPart(part.Title, part.Block.AsSpan(part.From, part.Count));
            package.Apply(line, type, o.NoCopies ? NoFiles.View : builder.Files, builder.FileIndex);
            // The workers may still be reading the files' records, which the real view would change: what
            // this view could not answer is merged again after them.
            if (!o.NoCopies && Unsure(builder.Files)) again.Add(id);
        }
    }

    /// <summary>The new record whose first line is at <paramref name="start"/> (gathered already).</summary>
    PackageData RecordAt(int start)
    {
        int c = chunks.Count - 1;
        while (chunks[c].Start > start) c--;
        var lines = CollectionsMarshal.AsSpan(chunks[c].Lines);
        int lo = 0, hi = lines.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (lines[mid].Start < start) lo = mid + 1; else hi = mid;
        }
        return created[lines[lo].Place - work.Packages.Count];
    }

    (LogLevel, string) SkippedLine(Chunk chunk, in Outcome o)
    {
        var raw = new ListLines(new ReadOnlySpan<char>(text + o.Start, o.Length));
        return LineMerger.Skipped(typeName, chunk.FirstLine + o.Line, o.Error, raw.Next());
    }

    /// <summary>The packages named more than once or merged unsure (and the new ids built unsure), merged again from scratch in line order on this thread.</summary>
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
