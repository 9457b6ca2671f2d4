using System.Buffers.Binary;

namespace Brennik.Engine.Audio;

/// <summary>What a RIFF/WAVE file's header says: format, rate, channels and where the samples are.</summary>
public readonly record struct WavHeader(int FormatTag, int Channels, int SampleRate, int BitsPerSample, int DataOffset, int DataLength)
{
    /// <summary>Bytes per sample frame.</summary>
    public int BlockAlign => Channels * ((BitsPerSample + 7) / 8);

    public long Frames => BlockAlign > 0 ? DataLength / BlockAlign : 0;

    /// <summary>
    /// Reads the "fmt " and "data" chunks. A data chunk that claims more bytes than the file holds
    /// (a recording cut short) is taken as long as what is there.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> file, out WavHeader header, out string? error)
    {
        header = default;
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF/WAVE file";
            return false;
        }
        int pos = 12;
        int tag = 0, channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        // Compared as a difference: a chunk size near 4 GB must not wrap the position around.
        while (pos <= file.Length - 8)
        {
            var id = file.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > file.Length) { error = "format chunk too short"; return false; }
                tag = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 2, 2));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 14, 2));
                // WAVE_FORMAT_EXTENSIBLE keeps the real tag in its sub-format.
                if (tag == 0xFFFE && size >= 40 && body + 26 <= file.Length)
                    tag = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 24, 2));
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) { error = "data chunk before the format chunk"; return false; }
                if (channels <= 0 || rate <= 0 || bits <= 0) { error = "format chunk has no channels, rate or sample size"; return false; }
                if (tag != 1 && tag != 3) { error = "sample format " + tag + " is not PCM"; return false; }
                // Writers that stream into a pipe cannot know the length and leave 0 or all ones.
                if (size == 0 || size == 0xFFFFFFFF) size = file.Length - body;
                int length = (int)Math.Min(size, file.Length - body);
                header = new WavHeader(tag, channels, rate, bits, body, length);
                error = null;
                return true;
            }
            long next = body + size + (size & 1);
            if (next > file.Length) break;
            pos = (int)next;
        }
        error = haveFormat ? "no data chunk" : "no format chunk";
        return false;
    }
}
