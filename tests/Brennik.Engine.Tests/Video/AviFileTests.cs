/*
 * Checks the AVI reader and the Motion-JPEG decoder against one small fixture and against damaged
 * variants made from its bytes in memory. AviFile.Read supplies the format data and the offset and
 * size of each chunk; the tests then use those offsets on the same stream to look at the frames or
 * cut the file. MjpegAviDecoder is tested on top of that, with frames read into a caller's pixel
 * buffer.
 */
using Brennik.Engine.Audio;
using Brennik.Engine.Video;

namespace Brennik.Engine.Tests.Video;

public class AviFileTests
{
    /// <summary>
    /// Resolves against the test output folder, so the fixtures must be copied there by the build.
    /// The video player tests use it too.
    /// </summary>
    internal static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Video", "Fixtures", name);

    [Fact]
    public void The_demuxer_finds_size_rate_codec_every_frame_and_the_pcm_sound()
    {
        using var f = File.OpenRead(Fixture("tiny-12f.avi"));
        var avi = AviFile.Read(f);
        Assert.Equal((64, 48, "MJPG", 12.0, 12), (avi.Width, avi.Height, avi.VideoCodec, avi.FramesPerSecond, avi.FrameCount));
        Assert.True(avi.IsMotionJpeg);
        Assert.Equal(1.0, avi.Duration, 6);
        Assert.Equal((1, 1, 8000, 16), (avi.AudioFormatTag, avi.AudioChannels, avi.AudioSampleRate, avi.AudioBitsPerSample));
        // One second of mono 16-bit sound at 8000 Hz: 8000 samples times 2 bytes is 16000 bytes,
        // summed over the chunks.
        Assert.Equal(16000, avi.AudioChunks.Sum(c => c.Size));

        // Every frame chunk is a JPEG (starts with the SOI marker).
        foreach (var (offset, size) in avi.VideoChunks)
        {
            f.Position = offset;
            Assert.Equal(0xFF, f.ReadByte());
            Assert.Equal(0xD8, f.ReadByte());
            Assert.True(size > 100);
        }
        var sound = AudioClip.FromBytes("tiny", avi.ReadPcmAsWav(f)!);
        Assert.Equal(1.0, sound!.Length, 6);
    }

    [Fact]
    public void A_truncated_file_keeps_the_frames_that_are_whole()
    {
        var bytes = File.ReadAllBytes(Fixture("tiny-12f.avi"));
        using var full = new MemoryStream(bytes);
        var whole = AviFile.Read(full);
        // Offset points at the chunk's data, so cutting 10 bytes after it leaves the twelfth frame
        // incomplete and the eleven before it whole.
        var (lastOffset, _) = whole.VideoChunks[^1];
        // Cut into the middle of the last frame.
        using var cut = new MemoryStream(bytes[..(int)(lastOffset + 10)]);
        var avi = AviFile.Read(cut);
        Assert.Equal(11, avi.FrameCount);
        Assert.All(avi.VideoChunks, c => Assert.True(c.Offset + c.Size <= lastOffset));
    }

    public static TheoryData<string, byte[]> NotVideos => new()
    {
        { "empty", Array.Empty<byte>() },
        { "text", "RIFF but not really a video file"u8.ToArray() },
        { "wave", AviFileTestsData.Wav() },
        { "header only", File.ReadAllBytes(Fixture("tiny-12f.avi"))[..200] },
    };

    [Theory]
    [MemberData(nameof(NotVideos))]
    public void Files_that_are_no_usable_avi_are_refused_with_a_reason(string what, byte[] bytes)
    {
        using var s = new MemoryStream(bytes);
        var ex = Assert.Throws<InvalidDataException>(() => AviFile.Read(s));
        Assert.False(string.IsNullOrEmpty(ex.Message), what);
    }

    [Fact]
    public void A_frame_height_without_a_positive_value_is_refused_as_unusable()
    {
        var bytes = File.ReadAllBytes(Fixture("tiny-12f.avi"));
        // The first stream format chunk is the video's bitmap header: size, width, height, ...
        int strf = bytes.AsSpan().IndexOf("strf"u8);
        // Skips the chunk's id and size (8 bytes), then the header's own size and width (4 bytes
        // each), to reach the height. A bitmap height may be negative for top-down rows, but
        // int.MinValue has no positive counterpart in 32 bits, so flipping its sign cannot give a
        // usable height.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(strf + 8 + 8), int.MinValue);
        using var dir = new TempFolder();
        string path = Path.Combine(dir.Path, "odd-height.avi");
        File.WriteAllBytes(path, bytes);

        var ex = Assert.Throws<InvalidDataException>(() => new MjpegAviDecoder(path));
        Assert.Contains("frame size", ex.Message);
    }

    [Fact]
    public void Jpeg_frames_decode_on_the_cpu_without_a_window()
    {
        using var dec = new MjpegAviDecoder(Fixture("tiny-12f.avi"));
        // Four bytes per pixel with alpha last, which is why index modulo 4 separates colour from
        // alpha below.
        var px = new byte[64 * 48 * 4];
        Assert.True(dec.ReadNext(px));
        Assert.Contains(px.Where((_, i) => i % 4 != 3), b => b > 40); // not black
        Assert.All(px.Where((_, i) => i % 4 == 3), a => Assert.Equal(255, a));
        // A copy is needed because the next ReadNext writes into the same array.
        var first = px.ToArray();
        dec.Seek(6);
        Assert.True(dec.ReadNext(px));
        Assert.NotEqual(first, px); // the test pattern moves
        // Frames run from 0 to 11, so 12 is one past the last: the seek is accepted and the read
        // reports the end.
        dec.Seek(12);
        Assert.False(dec.ReadNext(px));
    }
}

internal static class AviFileTestsData
{
    /// <summary>
    /// A bare 44-byte WAV header: it starts as a RIFF file like an AVI does, so the reader has to
    /// look further than the first four bytes to refuse it.
    /// </summary>
    public static byte[] Wav()
    {
        var b = new byte[44];
        AviFile.WriteWavHeader(b, 1, 8000, 16, 0);
        return b;
    }
}
