using System.Runtime.InteropServices;

namespace Brennik.Engine.Storage;

/// <summary>
/// A file being written that starts the disk's write-back of each stretch of
/// <see cref="StretchBytes"/> written (Linux <c>sync_file_range</c>; elsewhere nothing), so the flush at
/// the end waits for the last stretch rather than for the whole file. It only starts writing: the file is
/// on the disk once flushed (<see cref="FileStream.Flush(bool)"/>), as before. The file stays its caller's.
/// </summary>
public sealed class WriteBackStream : Stream
{
    /// <summary>How much is written before its write-back starts.</summary>
    public const int StretchBytes = 1 << 20;

    const uint StartWrite = 2; // SYNC_FILE_RANGE_WRITE: start writing dirty pages, wait for nothing

    /// <summary>Whether the system takes the hint (Linux); a test turns it off to see the portable path.</summary>
    internal static bool Available = OperatingSystem.IsLinux();

    readonly FileStream file;
    long written;
    long started;

    public WriteBackStream(FileStream file)
    {
        this.file = file;
        written = started = file.Position;
    }

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => file.Length;

    public override long Position
    {
        get => file.Position;
        set => throw new NotSupportedException();
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        // A large write goes stretch by stretch, so its first ones are on their way while the rest is copied.
        while (buffer.Length > 0)
        {
            int piece = (int)Math.Min(buffer.Length, StretchBytes - (written - started));
            file.Write(buffer[..piece]);
            written += piece;
            buffer = buffer[piece..];
            if (written - started >= StretchBytes) StartWriteBack();
        }
    }

    public override void WriteByte(byte value) => Write([value]);

    public override void Flush() => file.Flush();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    void StartWriteBack()
    {
        long from = started, count = written - started;
        started = written;
        if (!Available) return;
        // What the stream's own buffer holds goes to the system first (no flush to the disk).
        file.Flush(flushToDisk: false);
        // Handing the pages to the disk takes a while per megabyte: a worker does it, one stretch after
        // the other, while this thread goes on writing.
        var handle = file.SafeFileHandle;
        pending = pending.ContinueWith(_ => Start(handle, from, count), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    Task pending = Task.CompletedTask;

    static void Start(Microsoft.Win32.SafeHandles.SafeFileHandle handle, long from, long count)
    {
        bool added = false;
        try
        {
            // Held while in use, so a file closed meanwhile keeps its descriptor until this returns.
            handle.DangerousAddRef(ref added);
            // A failure here costs only the head start: the flush at the end reports what the disk refused.
            sync_file_range((int)handle.DangerousGetHandle(), from, count, StartWrite);
        }
        catch (ObjectDisposedException) { } // closed before its turn came: flushed already
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException) { Available = false; }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int sync_file_range(int fd, long offset, long nbytes, uint flags);
}
