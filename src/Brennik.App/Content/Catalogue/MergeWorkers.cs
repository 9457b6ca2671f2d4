namespace Brennik.App.Content;

/// <summary>
/// How a merge may spread the reading of a list's package lines over the thread pool: at most
/// <see cref="Count"/> workers, each chunk of the text at least <see cref="MinChunkChars"/> long (below
/// that the workers' set-up costs more than they save), so a small list stays on the calling thread.
/// The steps over every package (the clean-up, the sections) then run in blocks of
/// <see cref="PackagesPerBlock"/> on workers too (a block of small packages takes some 50 microseconds).
/// The result is the same either way (<see cref="ChunkedLines"/>); tests force workers on small lists.
/// </summary>
internal readonly record struct MergeWorkers(int Count, int MinChunkChars, int PackagesPerBlock = 512)
{
    /// <summary>The app's choice: a worker per core but one (the main thread draws frames meanwhile), at most twelve.</summary>
    public static MergeWorkers Default { get; } = new(Math.Clamp(Environment.ProcessorCount - 1, 1, 12), 32 * 1024);

    /// <summary>Every line on the calling thread.</summary>
    public static MergeWorkers OneThread { get; } = new(1, int.MaxValue);

    /// <summary>How many chunks to cut a text of <paramref name="length"/> characters into; below two, none.</summary>
    public int ChunksFor(int length)
    {
        if (Count < 2 || MinChunkChars <= 0) return 0;
        // A few chunks per worker, so a worker slowed by other work on the machine holds up no one.
        long chunks = Math.Min((long)Count * 3, length / (long)MinChunkChars);
        return chunks < 2 ? 0 : (int)chunks;
    }

    /// <summary>How many blocks of <paramref name="size"/> items <paramref name="count"/> items make.</summary>
    public static int BlocksOf(int count, int size) => (count + size - 1) / size;

    /// <summary>
    /// Runs <paramref name="body"/> (block, from, to) for each block of <paramref name="size"/> of the
    /// <paramref name="count"/> items on up to <see cref="Count"/> pool workers. Blocks never depend on the
    /// worker count, so what each block makes is the same however many run.
    /// </summary>
    public void ForBlocks(int count, int size, Action<int, int, int> body) =>
        Parallel.For(0, BlocksOf(count, size), new ParallelOptions { MaxDegreeOfParallelism = Count },
            b => body(b, b * size, Math.Min(count, (b + 1) * size)));
}
