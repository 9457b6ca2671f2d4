using Brennik.Engine.Logging;

namespace Brennik.Engine.Audio;

/// <summary>
/// A sound that can be played: its encoded bytes and what its header says (length, rate, channels).
/// The length is read from the file itself, so it is known without a sound device.
/// </summary>
public sealed class AudioClip
{
    AudioClip(string name, AudioFormat format, byte[] data, int sampleRate, int channels, long frames)
    {
        Name = name;
        Format = format;
        Data = data;
        SampleRate = sampleRate;
        Channels = channels;
        Frames = frames;
    }

    public string Name { get; }
    public AudioFormat Format { get; }

    /// <summary>The file's bytes as loaded; backends that play sound decode them.</summary>
    public byte[] Data { get; }

    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public long Frames { get; }

    /// <summary>Length in seconds.</summary>
    public double Length => SampleRate > 0 ? (double)Frames / SampleRate : 0;

    /// <summary>Loads a WAV or OGG file; logs an error and answers null when it cannot be read or parsed.</summary>
    public static AudioClip? Load(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("AudioClip: cannot read " + path + ": " + ex.Message);
            return null;
        }
        return FromBytes(Path.GetFileNameWithoutExtension(path), data);
    }

    /// <summary>Builds a clip from a file's bytes (the format is recognised from the content).</summary>
    public static AudioClip? FromBytes(string name, byte[] data)
    {
        if (WavHeader.TryParse(data, out var wav, out string? wavError))
            return new AudioClip(name, AudioFormat.Wav, data, wav.SampleRate, wav.Channels, wav.Frames);
        if (OggVorbisHeader.TryParse(data, out var ogg, out string? oggError))
            return new AudioClip(name, AudioFormat.Ogg, data, ogg.SampleRate, ogg.Channels, ogg.Frames);
        string reason = data.Length >= 4 && data[0] == 'R' && data[1] == 'I' ? wavError! : data.Length >= 4 && data[0] == 'O' && data[1] == 'g' ? oggError! : "neither WAV nor OGG";
        Log.Error("AudioClip: cannot use sound '" + name + "': " + reason);
        return null;
    }
}
