using System.Runtime.InteropServices;
using Brennik.Engine.Logging;
using Raylib_cs;

namespace Brennik.Engine.Video;

/// <summary>
/// Decodes Motion-JPEG AVI files without outside tools: our own demuxer finds the frames, Raylib's
/// JPEG decoder (on the CPU, no window needed) turns each into pixels. Sound must be PCM.
/// </summary>
public sealed unsafe class MjpegAviDecoder : IVideoDecoder
{
    readonly FileStream file;
    readonly AviFile avi;
    byte[] chunk = new byte[64 * 1024];
    int next;

    public MjpegAviDecoder(string path)
    {
        file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        try
        {
            avi = AviFile.Read(file);
            if (!avi.IsMotionJpeg) throw new InvalidDataException("video codec " + avi.VideoCodec + " is not Motion-JPEG");
            if (avi.Width <= 0 || avi.Height <= 0 || avi.Width > 8192 || avi.Height > 8192) throw new InvalidDataException("frame size " + avi.Width + "x" + avi.Height + " is not usable");
            AudioWav = avi.ReadPcmAsWav(file);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    public AviFile Layout => avi;
    public int Width => avi.Width;
    public int Height => avi.Height;
    public double FramesPerSecond => avi.FramesPerSecond;
    public int FrameCount => avi.FrameCount;
    public byte[]? AudioWav { get; }

    public void Seek(int frame) => next = Math.Clamp(frame, 0, FrameCount);

    public bool ReadNext(byte[] rgba)
    {
        if (next >= FrameCount) return false;
        var (offset, size) = avi.VideoChunks[next++];
        if (chunk.Length < size) chunk = new byte[size];
        file.Position = offset;
        try { file.ReadExactly(chunk, 0, size); }
        catch (EndOfStreamException) { return false; }
        // A broken frame shows black rather than ending the video.
        if (!DecodeJpeg(chunk.AsSpan(0, size), Width, Height, rgba)) Array.Clear(rgba);
        return true;
    }

    /// <summary>Decodes one JPEG into RGBA pixels of the given size; false (with a log line) when it is broken or of another size.</summary>
    public static bool DecodeJpeg(ReadOnlySpan<byte> jpeg, int width, int height, byte[] rgba)
    {
        Image image;
        fixed (byte* data = jpeg)
        fixed (byte* ext = ".jpg\0"u8)
            image = Raylib.LoadImageFromMemory((sbyte*)ext, data, jpeg.Length);
        try
        {
            if (image.Data == null || image.Width <= 0) { Log.Warning("Video: a frame is not a readable JPEG"); return false; }
            if (image.Width != width || image.Height != height) { Log.Warning("Video: a frame is " + image.Width + "x" + image.Height + ", not " + width + "x" + height); return false; }
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            Marshal.Copy((IntPtr)image.Data, rgba, 0, width * height * 4);
            return true;
        }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose() => file.Dispose();
}
