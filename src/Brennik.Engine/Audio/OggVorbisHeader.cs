using System.Buffers.Binary;

namespace Brennik.Engine.Audio;

/// <summary>
/// What an Ogg Vorbis file says about itself without decoding: channels and rate from the
/// identification header, and the length from the granule position (sample frames) of the last page.
/// </summary>
public readonly record struct OggVorbisHeader(int Channels, int SampleRate, long Frames)
{
    public static bool TryParse(ReadOnlySpan<byte> file, out OggVorbisHeader header, out string? error)
    {
        header = default;
        if (file.Length < 27 || !file[..4].SequenceEqual("OggS"u8)) { error = "not an Ogg file"; return false; }
        int segments = file[26];
        int packet = 27 + segments;
        // The first page carries only the identification header: 0x01 "vorbis", version, channels, rate.
        if (packet + 16 > file.Length || file[packet] != 1 || !file.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
        {
            error = "the Ogg stream is not Vorbis";
            return false;
        }
        int channels = file[packet + 11];
        int rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(packet + 12, 4));
        if (channels == 0 || rate <= 0) { error = "Vorbis header has no channels or rate"; return false; }

        // The last page's granule position is the stream's end in sample frames. Pages that end no
        // packet carry -1; search backwards for the last page with a real value.
        long frames = -1;
        for (int i = file.Length - 27; i >= 0 && frames < 0; i--)
        {
            if (file[i] != 'O' || !file.Slice(i, 4).SequenceEqual("OggS"u8)) continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(file.Slice(i + 6, 8));
            if (granule > 0) frames = granule;
        }
        if (frames < 0) { error = "no page with a sample position (file cut short?)"; return false; }
        header = new OggVorbisHeader(channels, rate, frames);
        error = null;
        return true;
    }
}
