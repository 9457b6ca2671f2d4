using System.Net;
using Brennik.Engine.Hosting;

namespace Brennik.Engine.Net;

/// <summary>
/// A GET whose body streams into a file through one 64 KiB buffer, never held in memory.
/// With <see cref="Offset"/> above 0 it asks for the rest of the file (Range: bytes=offset-) and, when
/// <see cref="IfRange"/> holds the validator of the earlier answer (its ETag or Last-Modified), only
/// if the file on the server is still the same. The server then answers 206 and the body is appended
/// after the first <see cref="Offset"/> bytes of the file, or 200 and the file is written anew.
/// Any other status leaves the file untouched. After a failure or cancel the bytes written so far stay
/// in the file, so the next attempt can resume, unless <see cref="DeleteFileOnFailure"/> is set.
/// With <see cref="ComputeMd5"/> the file's MD5 is computed while the body streams, on a thread of its
/// own (for a 206 over the kept bytes first), and handed over with the completion as <see cref="Md5"/>.
/// </summary>
public sealed class WebDownload : WebRequest
{
    long startOffset;
    long totalLength = -1;
    volatile byte[]? md5;
    long checksumDoneAt;
    WebDownload? followOn;
    int bodyEnded;

    /// <summary>Bodies up to this length are hashed on the reading thread (a millisecond or two of hashing).</summary>
    public const long InlineChecksumLimit = 1024 * 1024;

    public WebDownload(string url, string filePath, long offset = 0, string? ifRange = null, Runtime? runtime = null) : base(url, runtime)
    {
        FilePath = filePath;
        Offset = Math.Max(0, offset);
        IfRange = string.IsNullOrWhiteSpace(ifRange) ? null : ifRange;
    }

    public string FilePath { get; }

    /// <summary>Bytes already in the file that the request asks the server to skip.</summary>
    public long Offset { get; }

    /// <summary>The validator sent as If-Range with a resumed request (an ETag with its quotes, or an HTTP date).</summary>
    public string? IfRange { get; }

    /// <summary>Computes the whole file's MD5 while the body streams (set before <see cref="Send"/>).</summary>
    public bool ComputeMd5 { get; set; }

    /// <summary>
    /// The MD5 of the whole file as written (the kept bytes of a resumed file included), once the request
    /// succeeded with <see cref="ComputeMd5"/>; null otherwise, and when the kept bytes could not be read back.
    /// </summary>
    public byte[]? Md5 => Succeeded ? md5 : null;

    /// <summary>Makes the first <see cref="ComputeMd5"/> of the run start at full speed (see <see cref="StreamingMd5.WarmUp"/>); safe to call often.</summary>
    public static void WarmUpChecksum() => StreamingMd5.WarmUp();

    /// <summary>Removes the file when the request fails or is cancelled (for callers that never resume).</summary>
    public bool DeleteFileOnFailure { get; set; }

    /// <summary>True when the server sent the rest of the file (206) rather than all of it.</summary>
    public bool Resumed => ResponseCode == (int)HttpStatusCode.PartialContent;

    /// <summary>Where this answer's body starts in the file: <see cref="Offset"/> for a 206, else 0.</summary>
    public long StartOffset => Interlocked.Read(ref startOffset);

    /// <summary>Bytes of the file written so far, counting the kept ones before a resumed body.</summary>
    public long BytesSoFar => StartOffset + DownloadedBytes;

    /// <summary>The whole file's length on the server when the answer told it, else -1.</summary>
    public long TotalLength => Interlocked.Read(ref totalLength);

    public override float Progress =>
        Succeeded ? 1f : TotalLength > 0 ? (float)Math.Clamp((double)BytesSoFar / TotalLength, 0, 1) : 0f;

    /// <summary>
    /// A weak entity tag ("W/…") cannot be sent as If-Range: it does not promise the same bytes, so a
    /// server could append the rest of another version. Such a resume asks for the whole file instead.
    /// </summary>
    bool AsksForRange => Offset > 0 && !(IfRange != null && IfRange.StartsWith("W/", StringComparison.Ordinal));

    protected override long ChecksumDoneAt => checksumDoneAt;

    /// <summary>
    /// Sends <paramref name="next"/> from this request's worker the moment the whole body is in the file,
    /// before the file is closed and the checksum finished, so the next body streams while this one is
    /// still being settled; sends it at once when the body is in already. A request that fails before
    /// its body ended never sends it. Safe from any thread; one follow-on at a time (a later call replaces an unsent one).
    /// </summary>
    public void SendAfterBody(WebDownload next)
    {
        Interlocked.Exchange(ref followOn, next);
        if (Volatile.Read(ref bodyEnded) != 0 && Interlocked.CompareExchange(ref followOn, null, next) == next) next.Send();
    }

    /// <summary>
    /// Takes back a follow-on given to <see cref="SendAfterBody"/>: true when this request will never send
    /// it (it was not sent yet); false when it was sent already, or was not this request's follow-on.
    /// </summary>
    public bool WithdrawFollowOn(WebDownload next) => Interlocked.CompareExchange(ref followOn, null, next) == next;

    void SendFollowOn()
    {
        Interlocked.Exchange(ref bodyEnded, 1);
        Interlocked.Exchange(ref followOn, null)?.Send();
    }

    protected override void Prepare(HttpRequestMessage request)
    {
        if (!AsksForRange) return;
        request.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(Offset, null);
        if (IfRange != null) request.Headers.TryAddWithoutValidation("If-Range", IfRange);
    }

    protected override async Task<(WebErrorKind Kind, string? Error)> ReceiveAsync(HttpResponseMessage response, Stream body, byte[] buffer)
    {
        int status = (int)response.StatusCode;
        long length = response.Content.Headers.ContentLength ?? -1;
        long start;
        if (status == (int)HttpStatusCode.PartialContent)
        {
            var range = response.Content.Headers.ContentRange;
            if (range?.From is not { } from || from != Offset)
                return (WebErrorKind.Http, StatusText(response) + ": the range starts at " + (range?.From?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "?") + ", not at " + Offset);
            start = from;
            if (range.Length is { } whole) Interlocked.Exchange(ref totalLength, whole);
        }
        else if (status is >= 200 and < 300)
        {
            start = 0;
            if (length >= 0) Interlocked.Exchange(ref totalLength, length);
        }
        else return (WebErrorKind.Http, StatusText(response));

        FileStream file = OpenTarget(start);
        // Made after the file is cut to the offset, so the kept bytes it reads back are final.
        // A small body is hashed as it is read; a large one on a thread of its own beside the reads.
        using var hasher = !ComputeMd5 ? null
            : length >= 0 && length <= InlineChecksumLimit ? new StreamingMd5(FilePath, start, buffer)
            : new StreamingMd5(FilePath, start);
        await using (file.ConfigureAwait(false))
        {
            Interlocked.Exchange(ref startOffset, start);
            // With the checksum, blocks are filled by several reads before they are handed over: each hand-over
            // wakes the other thread, and at one per 64 KiB the waking cost as much as the hashing.
            byte[] block = hasher?.TakeBlock() ?? buffer;
            int filled = 0, n;
            while ((n = await ReadAsync(body, block.AsMemory(filled, Math.Min(buffer.Length, block.Length - filled))).ConfigureAwait(false)) > 0)
            {
                // A plain write: this is a worker thread already, and the page cache takes it at once.
                try { file.Write(block, filled, n); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    throw new TargetFileException("cannot write " + FilePath + ": " + ex.Message, ex);
                }
                if (hasher == null) continue;
                filled += n;
                if (filled < block.Length) continue;
                hasher.Add(block, filled);
                block = hasher.TakeBlock();
                filled = 0;
            }
            MarkBodyEnd();
            SendFollowOn();
            if (hasher != null)
            {
                if (filled > 0) hasher.Add(block, filled);
                else hasher.Return(block);
            }
            try { file.Flush(); }
            catch (IOException ex) { throw new TargetFileException("cannot write " + FilePath + ": " + ex.Message, ex); }
        }
        if (hasher != null)
        {
            md5 = hasher.Finish();
            checksumDoneAt = System.Diagnostics.Stopwatch.GetTimestamp();
        }
        return (WebErrorKind.None, null);
    }

    FileStream OpenTarget(long start)
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (start == 0)
            {
                // Removed and made anew rather than opened with FileMode.Create: that truncates the file it
                // opens, even a new one, and ext4 then writes the whole file out when it is closed (its guard
                // for files rewritten in place), which stalls the end of a large download by tens of milliseconds.
                File.Delete(FilePath);
                return new FileStream(FilePath, FileMode.CreateNew, FileAccess.Write, FileShare.Read, bufferSize: 0);
            }
            var file = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read, bufferSize: 0);
            if (file.Length < start)
            {
                long had = file.Length;
                file.Dispose();
                throw new TargetFileException("cannot resume " + FilePath + ": it holds " + had + " bytes, fewer than the offset " + start, new IOException());
            }
            // Bytes after the offset belong to an attempt that did not finish; the body replaces them.
            file.SetLength(start);
            file.Position = start;
            return file;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new TargetFileException("cannot open " + FilePath + ": " + ex.Message, ex);
        }
    }

    protected override void Finish(WebErrorKind kind)
    {
        if (kind == WebErrorKind.None || !DeleteFileOnFailure) return;
        try { if (File.Exists(FilePath)) File.Delete(FilePath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
