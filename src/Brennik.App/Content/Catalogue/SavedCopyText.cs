using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;

namespace Brennik.App.Content;

/// <summary>
/// The saved copy's text, as bytes or written to a stream (<see cref="ListMerge.WriteSavedCopy(CatalogueRecords, string)"/>).
/// A large catalogue's text is made in ranges of packages on several workers, each range into its own
/// buffer outside the collector's heap, and handed on in order: to the stream as each range is done (the
/// first ranges go to the file while later ones are still made), or into the bytes. A range ends with a
/// package's line break, so its text stands alone (no surrogate pair is cut) and the ranges in order are
/// the one-thread writer's text, character for character. A small catalogue is written on the caller alone.
/// </summary>
internal static unsafe class SavedCopyText
{
    /// <summary>Threads that make a large catalogue's text, the caller among them; 1 writes every copy on the caller alone.</summary>
    internal static int Workers = DefaultWorkers;

    /// <summary>
    /// The fewest packages of a range: a catalogue with less than two ranges' worth is written on the caller
    /// alone, since starting workers would cost more than they save.
    /// </summary>
    internal static int PackagesPerRange = DefaultPackagesPerRange;

    // Measured on a 10,000-package catalogue: beyond about six the text is made no sooner (the file takes it
    // one range after the other anyway).
    static int DefaultWorkers => Math.Clamp(Environment.ProcessorCount - 1, 1, 6);
    const int DefaultPackagesPerRange = 384;

    /// <summary>The knobs back to their first-start values (tools and benchmarks turn them).</summary>
    public static void ResetStatics()
    {
        Workers = DefaultWorkers;
        PackagesPerRange = DefaultPackagesPerRange;
    }

    // Ranges per worker at most: more, smaller ranges let the first ones reach the file sooner.
    const int RangesPerWorker = 4;

    /// <summary>The saved copy's bytes: UTF-16 LE with a byte-order mark, a lone surrogate as U+FFFD.</summary>
    public static byte[] Bytes(CatalogueRecords catalogue, string locale) => Bytes(catalogue, locale, Workers, PackagesPerRange);

    /// <inheritdoc cref="Bytes(CatalogueRecords, string)"/>
    internal static byte[] Bytes(CatalogueRecords catalogue, string locale, int workers, int packagesPerRange)
    {
        var split = Split(catalogue, workers, packagesPerRange);
        if (split.Count == 1)
        {
            var w = new SavedCopyWriter(split.Capacity[0]);
            try
            {
                WriteText(ref w, catalogue, locale, 0, catalogue.Packages.Count, head: true);
                return w.ToUtf16Bytes();
            }
            finally { w.Dispose(); }
        }
        using var ranges = new Ranges(catalogue, locale, split, workers);
        long total = 0;
        // Nothing is handed on before the last range is done: the taker makes ranges while it waits.
        for (int i = 0; i < split.Count; i++) total += ranges.Take(i, help: true).Length;
        if (2 + total * 2 > Array.MaxLength) throw new OutOfMemoryException("the saved copy is larger than any array can be");
        // Every byte is written below, so the array need not be cleared first.
        var bytes = GC.AllocateUninitializedArray<byte>((int)(2 + total * 2));
        bytes[0] = 0xFF;
        bytes[1] = 0xFE;
        var chars = MemoryMarshal.Cast<byte, char>(bytes.AsSpan(2));
        for (int i = 0, at = 0; i < split.Count; i++)
        {
            var text = ranges.Take(i, help: false);
            text.CopyTo(chars[at..]);
            at += text.Length;
            ranges.Free(i);
        }
        if (!BitConverter.IsLittleEndian)
            for (int i = 2; i < bytes.Length; i += 2) (bytes[i], bytes[i + 1]) = (bytes[i + 1], bytes[i]);
        return bytes;
    }

    /// <summary>
    /// The same bytes written to <paramref name="stream"/>: on the caller alone in chunks of
    /// <paramref name="chunk"/> characters, or range by range as the workers finish them.
    /// </summary>
    public static void Write(CatalogueRecords catalogue, string locale, Stream stream, int chunk) =>
        Write(catalogue, locale, stream, chunk, Workers, PackagesPerRange);

    /// <inheritdoc cref="Write(CatalogueRecords, string, Stream, int)"/>
    internal static void Write(CatalogueRecords catalogue, string locale, Stream stream, int chunk, int workers, int packagesPerRange)
    {
        var split = Split(catalogue, workers, packagesPerRange);
        if (split.Count == 1)
        {
            stream.Write([0xFF, 0xFE]);
            var w = new SavedCopyWriter(stream, chunk);
            try
            {
                WriteText(ref w, catalogue, locale, 0, catalogue.Packages.Count, head: true);
                w.Flush();
            }
            finally { w.Dispose(); }
            return;
        }
        using var prepared = new Prepared(new Ranges(catalogue, locale, split, workers));
        prepared.WriteTo(stream);
    }

    /// <summary>
    /// The saved copy's text begun in ranges on the pool's workers (see <see cref="Prepared"/>), for a caller
    /// that goes on with other work meanwhile and then changes the records' lists.
    /// </summary>
    internal static Prepared Prepare(CatalogueRecords catalogue, string locale) => Prepare(catalogue, locale, Workers, PackagesPerRange);

    /// <inheritdoc cref="Prepare(CatalogueRecords, string)"/>
    internal static Prepared Prepare(CatalogueRecords catalogue, string locale, int workers, int packagesPerRange) =>
        new(new Ranges(catalogue, locale, Split(catalogue, workers, packagesPerRange), workers));

    /// <summary>
    /// A saved copy's text being made in ranges (one for a small catalogue, made by whichever thread asks
    /// first). <see cref="MakeAll"/> helps make them and returns once every range is made: from then on
    /// nothing reads the catalogue, which may change. <see cref="WriteTo"/> writes the bytes of
    /// <see cref="Write(CatalogueRecords, string, Stream, int)"/>, range by range as each is made, and may
    /// run on another thread meanwhile. Dispose it once both returned (or to give up).
    /// </summary>
    internal sealed class Prepared : IDisposable
    {
        readonly Ranges ranges;

        internal Prepared(Ranges ranges) => this.ranges = ranges;

        /// <summary>Makes ranges until none is left to claim, then waits for those being made; never throws for a range that failed (<see cref="WriteTo"/> does).</summary>
        public void MakeAll() => ranges.MakeAll();

        /// <summary>The byte-order mark, then each range's text as soon as it is made; rethrows what failed a range.</summary>
        public void WriteTo(Stream stream)
        {
            stream.Write([0xFF, 0xFE]);
            for (int i = 0; i < ranges.Count; i++)
            {
                // The taker writes each range as soon as it is done, rather than make later ones meanwhile.
                SavedCopyWriter.WriteUtf16(stream, ranges.Take(i, help: false));
                ranges.Free(i);
            }
        }

        public void Dispose() => ranges.Dispose();
    }

    /// <summary>
    /// The lines of packages <paramref name="from"/> to <paramref name="to"/> (not included), after the
    /// header and the section lines when <paramref name="head"/>.
    /// </summary>
    static void WriteText(ref SavedCopyWriter w, CatalogueRecords catalogue, string locale, int from, int to, bool head)
    {
        if (head)
        {
            w.Char('|');
            w.Number(PackageList.actListVersion);
            w.Char('|');
            w.Escaped(locale);
            w.Char('|');
            w.Plain(SavedText.HeaderMark);
            w.Char('\n');
            foreach (var s in catalogue.Sections)
            {
                w.Escaped(s.id);
                w.Char('|');
                w.Escaped(s.title);
                w.Char('\n');
            }
        }
        var packages = catalogue.Packages;
        for (int i = from; i < to; i++)
        {
            packages[i].WriteSaveData(ref w);
            w.Char('\n');
        }
    }

    /// <summary>Where the ranges begin (and the last ends), and room for each range's text to begin with.</summary>
    internal readonly record struct RangeSplit(int[] Bounds, int[] Capacity)
    {
        public int Count => Capacity.Length;
    }

    // Room for a package's line to begin with: a typical one (two parts, nine files) is about 750 characters;
    // a buffer grows if that was too little, and pages never written cost nothing.
    const long PackageRoom = 1024;

    /// <summary>
    /// The ranges of <paramref name="catalogue"/>: runs of packages of equal length, as many as it has
    /// <paramref name="packagesPerRange"/> for, at most <see cref="RangesPerWorker"/> per worker; one with
    /// a single worker or too few packages. Cut by count alone, so nothing is read for it: a range whose
    /// packages hold more takes longer, and a worker that is free claims the next one meanwhile.
    /// </summary>
    internal static RangeSplit Split(CatalogueRecords catalogue, int workers, int packagesPerRange)
    {
        int count = catalogue.Packages.Count;
        long headRoom = 64 + catalogue.Sections.Count * 32L;
        long ranges = workers <= 1 ? 1 : Math.Min(count / Math.Max(1, packagesPerRange), (long)workers * RangesPerWorker);
        if (ranges < 2) return new RangeSplit([0, count], [Room(headRoom + count * PackageRoom)]);
        var bounds = new int[ranges + 1];
        var capacity = new int[ranges];
        for (int r = 1; r <= ranges; r++)
        {
            bounds[r] = (int)(count * (long)r / ranges);
            capacity[r - 1] = Room((r == 1 ? headRoom : 0) + (bounds[r] - bounds[r - 1]) * PackageRoom);
        }
        return new RangeSplit(bounds, capacity);
    }

    static int Room(long chars) => (int)Math.Min(Array.MaxLength, chars);

    /// <summary>
    /// The ranges' texts, made by the pool's workers and by the thread that takes them. A range is claimed
    /// once (a shared count, in order), made into its own native buffer, and its end signalled; the taker
    /// reads a range's buffer only after that signal, which orders the maker's writes before its reads.
    /// The catalogue is only read, by every thread at once.
    /// </summary>
    internal sealed unsafe class Ranges : IDisposable
    {
        readonly CatalogueRecords catalogue;
        readonly string locale;
        readonly RangeSplit split;
        readonly IntPtr[] texts;
        readonly int[] lengths;
        readonly Exception?[] errors;
        readonly ManualResetEventSlim[] done;
        int next;

        public Ranges(CatalogueRecords catalogue, string locale, RangeSplit split, int workers)
        {
            this.catalogue = catalogue;
            this.locale = locale;
            this.split = split;
            int count = split.Count;
            texts = new IntPtr[count];
            lengths = new int[count];
            errors = new Exception?[count];
            done = new ManualResetEventSlim[count];
            for (int i = 0; i < count; i++) done[i] = new ManualResetEventSlim(false);
            // The taker makes ranges too (always the first), so a busy pool only makes the copy slower.
            for (int i = Math.Min(workers, count) - 1; i > 0; i--) Task.Run(Help);
        }

        public int Count => split.Count;

        void Help()
        {
            while (TryMake()) { }
        }

        /// <summary>Makes ranges here until every one is claimed, then waits until each is made (or failed).</summary>
        public void MakeAll()
        {
            Help();
            foreach (var signal in done) signal.Wait();
        }

        /// <summary>Claims the next range and makes it; false when every range is claimed.</summary>
        bool TryMake()
        {
            int i = Interlocked.Increment(ref next) - 1;
            if (i >= split.Count) return false;
            // Whatever fails (the buffer too) is kept with the range, which then always ends with its signal.
            var w = default(SavedCopyWriter);
            try
            {
                w = new SavedCopyWriter(split.Capacity[i]);
                WriteText(ref w, catalogue, locale, split.Bounds[i], split.Bounds[i + 1], head: i == 0);
                (texts[i], lengths[i]) = w.Detach();
                // A range ends with a line break, so no pair is cut at its end.
                SavedCopyWriter.ReplaceUnpairedSurrogates(new Span<char>((void*)texts[i], lengths[i]));
            }
            catch (Exception ex) { errors[i] = ex; }
            finally
            {
                w.Dispose();
                done[i].Set();
            }
            return true;
        }

        /// <summary>
        /// Range <paramref name="i"/>'s text, once made (made here if no worker has claimed it; with
        /// <paramref name="help"/>, later ones too while it is being made); rethrows what failed it.
        /// </summary>
        public ReadOnlySpan<char> Take(int i, bool help)
        {
            while (!done[i].IsSet && (help || Volatile.Read(ref next) <= i) && TryMake()) { }
            done[i].Wait();
            if (errors[i] is { } error) ExceptionDispatchInfo.Throw(error);
            return new ReadOnlySpan<char>((void*)texts[i], lengths[i]);
        }

        /// <summary>Frees range <paramref name="i"/>'s text once it is handed on.</summary>
        public void Free(int i)
        {
            NativeMemory.Free((void*)texts[i]);
            texts[i] = IntPtr.Zero;
        }

        /// <summary>Stops the claims, waits for the ranges being made and frees every text left (also after a failure).</summary>
        public void Dispose()
        {
            int claimed = Math.Min(Interlocked.Exchange(ref next, split.Count), split.Count);
            // A range once claimed always ends with its signal (a failure is kept with it). A worker that
            // starts later claims nothing and touches nothing, so it is not waited for: under a busy pool
            // it may start long after.
            for (int i = 0; i < claimed; i++) done[i].Wait();
            for (int i = 0; i < texts.Length; i++)
            {
                if (texts[i] != IntPtr.Zero) Free(i);
                done[i].Dispose();
            }
        }
    }
}
