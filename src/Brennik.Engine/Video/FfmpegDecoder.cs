/*
 * Runs the external tools as child processes and turns their piped output into frames and sound.
 * The constructor blocks until ffprobe has described the file and a first ffmpeg run has delivered
 * the whole sound track. Video decoding starts lazily: Seek only ends the running process and
 * records the target, and the next ReadNext starts ffmpeg there. The pipe carries bare pixels
 * without frame numbers, so the position is known only by counting whole frames in the shared
 * fields, which have no lock.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Brennik.Engine.Video;

/// <summary>
/// Decodes any format the system's ffmpeg reads: ffprobe gives size, rate and length; ffmpeg writes raw
/// RGBA frames into a pipe (restarted at the target time on a seek); the sound is read once as WAV.
/// </summary>
public sealed class FfmpegDecoder : IVideoDecoder
{
    readonly string path;
    Process? process;
    Stream? output;
    /// <summary>
    /// Index of the frame ReadNext delivers next; at FrameCount it returns false until a Seek goes
    /// back.
    /// </summary>
    int next;
    /// <summary>
    /// Where the next ffmpeg process begins; unlike next, it does not advance while reading.
    /// </summary>
    int startFrame;

    public FfmpegDecoder(string path)
    {
        if (!Ffmpeg.IsAvailable) throw new InvalidOperationException("ffmpeg is not installed");
        // A rooted path cannot be mistaken for an option, even when the file name starts with a
        // dash.
        this.path = Path.GetFullPath(path);
        Probe();
        AudioWav = ReadAudio();
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public double FramesPerSecond { get; private set; }
    public int FrameCount { get; private set; }
    public byte[]? AudioWav { get; }

    void Probe()
    {
        using var p = Ffmpeg.Start(Ffmpeg.FfprobePath!, new[]
        {
            "-v", "error", "-select_streams", "v:0", "-show_entries",
            "stream=width,height,r_frame_rate,avg_frame_rate,nb_frames,duration:format=duration", "-of", "json", "--", path,
        });
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // No output becomes an empty object, so it ends in the "no video stream" error below
        // instead of a JSON parse error.
        using var doc = JsonDocument.Parse(text.Length == 0 ? "{}" : text);
        if (!doc.RootElement.TryGetProperty("streams", out var streams) || streams.GetArrayLength() == 0)
            throw new InvalidDataException("ffprobe finds no video stream");
        var v = streams[0];
        Width = v.TryGetProperty("width", out var w) ? w.GetInt32() : 0;
        Height = v.TryGetProperty("height", out var h) ? h.GetInt32() : 0;
        if (Width <= 0 || Height <= 0 || Width > 8192 || Height > 8192) throw new InvalidDataException("frame size " + Width + "x" + Height + " is not usable");
        FramesPerSecond = Rate(v, "avg_frame_rate");
        if (FramesPerSecond <= 0) FramesPerSecond = Rate(v, "r_frame_rate");
        if (FramesPerSecond <= 0 || FramesPerSecond > 240) FramesPerSecond = 25;
        double duration = Number(v, "duration");
        if (duration <= 0 && doc.RootElement.TryGetProperty("format", out var f)) duration = Number(f, "duration");
        int frames = (int)Number(v, "nb_frames");
        // Without a stored count, length times rate stands in: 10.01 s at 25 fps gives 250.25, so
        // 250 frames.
        FrameCount = frames > 0 ? frames : (int)Math.Round(duration * FramesPerSecond);
        if (FrameCount <= 0) throw new InvalidDataException("the video has no length");
    }

    static double Rate(JsonElement e, string name)
    {
        // Rates come as fractions: "30000/1001" gives about 29.97, while "0/0" gives 0 and lets
        // Probe try its next choice.
        if (!e.TryGetProperty(name, out var r) || r.GetString() is not { } s) return 0;
        var parts = s.Split('/');
        if (parts.Length == 2 && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double a)
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double b) && b > 0) return a / b;
        return 0;
    }

    static double Number(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String &&
        double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double d) ? d : 0;

    byte[]? ReadAudio()
    {
        using var p = Ffmpeg.Start(Ffmpeg.FfmpegPath!, new[] { "-v", "error", "-nostdin", "-i", path, "-vn", "-acodec", "pcm_s16le", "-ac", "2", "-ar", "44100", "-f", "wav", "-" });
        using var ms = new MemoryStream();
        // Drained before waiting: ffmpeg would block on a full pipe and never exit.
        p.StandardOutput.BaseStream.CopyTo(ms);
        p.WaitForExit();
        // Stereo at 44.1 kHz at most, so a long film's sound stays a modest block of memory.
        // ffmpeg cannot know the length when writing into a pipe; the header says "unknown", which the
        // WAV reader treats as "up to the end of the file".
        return ms.Length > 44 ? ms.ToArray() : null;
    }

    public void Seek(int frame)
    {
        frame = Math.Clamp(frame, 0, FrameCount);
        // Already in place, so the running process is kept and a costly restart avoided.
        if (process != null && frame == next) return;
        Close();
        startFrame = frame;
        next = frame;
    }

    public bool ReadNext(byte[] rgba)
    {
        if (next >= FrameCount) return false;
        if (process == null) Open();
        int size = Width * Height * 4, got = 0;
        while (got < size)
        {
            int n = output!.Read(rgba, got, size - got);
            // The stream ended inside or before this frame; moving to the end stops further reads.
            if (n <= 0) { next = FrameCount; return false; }
            got += n;
        }
        next++;
        return true;
    }

    void Open()
    {
        // Frame 10 at 25 fps gives "0.4"; the invariant culture keeps the decimal point ffmpeg
        // expects.
        string at = (startFrame / FramesPerSecond).ToString("0.###", CultureInfo.InvariantCulture);
        process = Ffmpeg.Start(Ffmpeg.FfmpegPath!, new[]
        {
            "-v", "error", "-nostdin", "-ss", at, "-i", path, "-an", "-f", "rawvideo", "-pix_fmt", "rgba", "-",
        });
        output = process.StandardOutput.BaseStream;
    }

    void Close()
    {
        if (process == null) return;
        // Disposing only releases the handle, so a process still decoding must be killed first.
        try { if (!process.HasExited) process.Kill(); }
        catch (InvalidOperationException) { }
        process.Dispose();
        process = null;
        output = null;
    }

    public void Dispose() => Close();
}
