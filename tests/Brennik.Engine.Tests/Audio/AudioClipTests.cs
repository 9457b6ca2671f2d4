/*
 * Checks how AudioClip reads sound files: WAV details from the header, OGG length from its pages,
 * and the failures. WAV bytes come from WavBuilder, while OGG bytes come from a fixture file
 * beside the test program. Failure tests expect a null clip instead of an exception and find the
 * reason in the engine's log.
 */
using Brennik.Engine.Audio;
using Brennik.Engine.Logging;
using Brennik.Engine.Tests.Support;

namespace Brennik.Engine.Tests.Audio;

public class AudioClipTests
{
    /// <summary>
    /// Rows hold label, bytes, then expected seconds, rate and channels. Where the claimed data
    /// length is wrong, the bytes present decide: 5000 mono 16-bit frames at 10000 Hz give 0.5 s
    /// although the header claims 1,000,000 bytes.
    /// </summary>
    public static TheoryData<string, byte[], double, int, int> GoodWavs => new()
    {
        { "16-bit mono", WavBuilder.Pcm(22050, 1, 16, 22050), 1.0, 22050, 1 },
        { "8-bit stereo", WavBuilder.Pcm(8000, 2, 8, 4000), 0.5, 8000, 2 },
        { "float, extensible header", WavBuilder.Pcm(48000, 2, 32, 12000, formatTag: 3, extensible: true), 0.25, 48000, 2 },
        { "a chunk before the format, odd-sized", WavBuilder.Pcm(11025, 1, 16, 11025, junkChunk: true), 1.0, 11025, 1 },
        { "data length larger than the file (cut short)", WavBuilder.Pcm(10000, 1, 16, 5000, claimedDataBytes: 1_000_000), 0.5, 10000, 1 },
        { "data length unknown (written into a pipe)", WavBuilder.Pcm(10000, 1, 16, 2500, claimedDataBytes: -1), 0.25, 10000, 1 },
    };

    [Theory]
    [MemberData(nameof(GoodWavs))]
    public void Wav_length_rate_and_channels_come_from_the_header(string what, byte[] file, double length, int rate, int channels)
    {
        var clip = AudioClip.FromBytes(what, file);
        Assert.NotNull(clip);
        Assert.Equal((AudioFormat.Wav, rate, channels), (clip!.Format, clip.SampleRate, clip.Channels));
        Assert.Equal(length, clip.Length, 6);
    }

    /// <summary>
    /// Cutting to 36 bytes keeps the 12-byte RIFF header and the 24-byte format chunk, so only the
    /// data chunk is absent. The huge LIST size is 0xFFFFFFF0; added to offset 20 in 32 bits it
    /// would wrap to 4, back inside the file.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "adpcm", WavBuilder.Pcm(8000, 1, 4, 100, formatTag: 2), "not PCM" },
        { "no riff", "hello world, not a sound"u8.ToArray(), "neither WAV nor OGG" },
        { "no data", WavBuilder.Pcm(8000, 1, 16, 0)[..36], "no data chunk" },
        { "empty", Array.Empty<byte>(), "neither WAV nor OGG" },
        { "a chunk claiming nearly 4 GB", "RIFF\0\0\0\0WAVELIST"u8.ToArray().Concat(new byte[] { 0xF0, 0xFF, 0xFF, 0xFF, 1, 2, 3, 4 }).ToArray(), "no format chunk" },
        { "ogg cut before its first sound page", File.ReadAllBytes(Fixture("tone-0.75s.ogg"))[..2000], "no page with a sample position" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Unusable_files_give_an_error_line_and_no_clip(string what, byte[] file, string reason)
    {
        using var e = new TestEngine();
        Assert.Null(AudioClip.FromBytes(what, file));
        Assert.Contains(Log.Snapshot(), l => l.Level == LogLevel.Error && l.Message.StartsWith("AudioClip: cannot use sound '" + what + "'") && l.Message.Contains(reason));
    }

    [Fact]
    public void Ogg_vorbis_length_comes_from_the_last_page_without_decoding()
    {
        var clip = AudioClip.Load(Fixture("tone-0.75s.ogg"));
        Assert.NotNull(clip);
        Assert.Equal((AudioFormat.Ogg, 22050, 1), (clip!.Format, clip.SampleRate, clip.Channels));
        // Three decimals leave room for rounding in the page positions.
        Assert.Equal(0.75, clip.Length, 3);

    }

    [Fact]
    public void A_missing_file_logs_and_answers_null()
    {
        using var e = new TestEngine();
        // The random GUID makes sure the path does not exist.
        Assert.Null(AudioClip.Load(Path.Combine(Path.GetTempPath(), "no-such-sound-" + Guid.NewGuid() + ".wav")));
        Assert.Contains(Log.Snapshot(), l => l.Level == LogLevel.Error && l.Message.StartsWith("AudioClip: cannot read"));
    }

    /// <summary>
    /// Resolves against the test output folder, so fixtures must be copied there at build.
    /// </summary>
    internal static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", name);
}
