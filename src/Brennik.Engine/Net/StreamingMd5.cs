using System.Buffers;
using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Brennik.Engine.Net;

/// <summary>
/// The MD5 of a file while it is written, on a thread of its own beside the one that reads the socket:
/// the reader takes a free block (<see cref="TakeBlock"/>), fills it by several reads, writing each, and
/// hands it over (<see cref="Add"/>); this thread hashes the blocks in order and gives them back. A few blocks are in
/// flight at once, so reading and hashing overlap and the slower of the two sets the pace. The blocks are
/// shared by every download of the process, so a file whose hash is still finishing while the next one
/// streams holds no memory of its own beyond them. For a resumed file the bytes already on disk are
/// hashed first, read back from the file.
/// A small body is hashed on the reader's own thread instead (<see cref="StreamingMd5(string, long, byte[])"/>):
/// there a thread of its own and its blocks cost more than the hashing.
/// </summary>
internal sealed class StreamingMd5 : IDisposable
{
    // Six blocks of 512 KiB for all downloads together, made as first needed: 3 MiB in flight at most,
    // and a hand-over per 512 KiB.
    const int Blocks = 6;
    const int BlockSize = 512 * 1024;
    static readonly BlockingCollection<byte[]> pool = new(Blocks);
    static int made;

    // Made only for a thread of its own.
    readonly BlockingCollection<(byte[] Block, int Count)>? filled;
    // The block the reader took and has not handed over yet; given back to the pool by Dispose if it never is.
    byte[]? readerBlock;
    readonly IncrementalHash md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
    readonly string prefixPath;
    readonly long prefixLength;
    readonly Thread? thread;
    readonly byte[]? inlineBlock;
    Exception? failure;
    byte[]? digest;
    int finished;

    /// <param name="inlineBlock">The reader's buffer for hashing on its thread as each block is handed
    /// over (the kept bytes too, at once); null for a thread of its own.</param>
    public StreamingMd5(string prefixPath, long prefixLength, byte[]? inlineBlock = null)
    {
        this.prefixPath = prefixPath;
        this.prefixLength = Math.Max(0, prefixLength);
        if (inlineBlock != null)
        {
            this.inlineBlock = inlineBlock;
            HashPrefixOrFail();
            return;
        }
        filled = new(Blocks);
        thread = new Thread(Run) { IsBackground = true, Name = "Brennik download checksum" };
        thread.Start();
    }

    static int warmed;

    /// <summary>
    /// Loads the hash's native library and runs the hashing thread once, on a worker: the first checksum of
    /// a run would otherwise wait for that (10–20 ms). Later calls do nothing.
    /// </summary>
    public static void WarmUp()
    {
        if (Interlocked.Exchange(ref warmed, 1) != 0) return;
        _ = Task.Run(static () =>
        {
            // A block through the thread and back.
            using var warm = new StreamingMd5("", 0);
            warm.Add(warm.TakeBlock(), 64);
            warm.Finish();
        });
    }

    /// <summary>A block to read into; waits while every block is still being hashed.</summary>
    public byte[] TakeBlock() => inlineBlock ?? (readerBlock = TakeFromPool());

    static byte[] TakeFromPool()
    {
        if (pool.TryTake(out var block)) return block;
        if (Interlocked.Increment(ref made) <= Blocks) return GC.AllocateUninitializedArray<byte>(BlockSize);
        Interlocked.Decrement(ref made);
        return pool.Take();
    }

    /// <summary>Hands over the first <paramref name="count"/> bytes of <paramref name="block"/>, which were just written.</summary>
    public void Add(byte[] block, int count)
    {
        if (inlineBlock != null)
        {
            if (failure == null) md5.AppendData(block, 0, count);
            return;
        }
        readerBlock = null;
        filled!.Add((block, count));
    }

    /// <summary>Gives back a block that was taken but not filled.</summary>
    public void Return(byte[] block)
    {
        if (inlineBlock != null) return;
        readerBlock = null;
        pool.Add(block);
    }

    /// <summary>
    /// Waits for the blocks handed over so far and answers the digest of the prefix and all of them, or
    /// null when the prefix could not be read (the caller then checks the file by reading it).
    /// </summary>
    public byte[]? Finish()
    {
        if (Interlocked.Exchange(ref finished, 1) == 0)
        {
            if (thread == null)
            {
                if (failure == null) digest = md5.GetHashAndReset();
            }
            else filled!.CompleteAdding();
        }
        thread?.Join();
        return failure == null ? digest : null;
    }

    void Run()
    {
        HashPrefixOrFail();
        // The blocks go back even after a failure, so the reader never waits for one forever.
        foreach (var (block, count) in filled!.GetConsumingEnumerable())
        {
            if (failure == null) md5.AppendData(block, 0, count);
            pool.Add(block);
        }
        if (failure == null) digest = md5.GetHashAndReset();
    }

    void HashPrefixOrFail()
    {
        try
        {
            if (prefixLength > 0) HashPrefix();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            failure = ex;
        }
    }

    void HashPrefix()
    {
        using var file = new FileStream(prefixPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0, FileOptions.SequentialScan);
        var block = ArrayPool<byte>.Shared.Rent(WebRequest.BufferSize);
        try
        {
            long left = prefixLength;
            while (left > 0)
            {
                int n = file.Read(block, 0, (int)Math.Min(block.Length, left));
                if (n <= 0) throw new IOException(prefixPath + " ended " + left + " bytes before the resumed part");
                md5.AppendData(block, 0, n);
                left -= n;
            }
        }
        finally { ArrayPool<byte>.Shared.Return(block); }
    }

    public void Dispose()
    {
        Finish();
        md5.Dispose();
        if (readerBlock != null) pool.Add(readerBlock);
        readerBlock = null;
        filled?.Dispose();
    }
}
