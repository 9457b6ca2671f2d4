using System.Buffers.Binary;
using System.Text;

namespace Brennik.Engine.Video;

/// <summary>
/// The demuxed layout of an AVI (RIFF) file: the video stream's size, rate and codec, the audio stream's
/// format, and where each chunk of each stream lies. Only headers and chunk positions are read; the data
/// stays in the file. Continuation parts of large files ("AVIX") are followed; chunks cut off by a
/// truncated file are dropped.
/// </summary>
public sealed class AviFile
{
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The video codec's four-character code ("MJPG" for Motion-JPEG).</summary>
    public string VideoCodec { get; private set; } = "";

    public double FramesPerSecond { get; private set; }

    /// <summary>Position and size of each video frame's data, in order.</summary>
    public List<(long Offset, int Size)> VideoChunks { get; } = new();

    /// <summary>Position and size of each audio chunk's data, in order.</summary>
    public List<(long Offset, int Size)> AudioChunks { get; } = new();

    /// <summary>The audio format tag (1 = PCM), channels, rate and bits per sample; 0 channels without sound.</summary>
    public int AudioFormatTag { get; private set; }
    public int AudioChannels { get; private set; }
    public int AudioSampleRate { get; private set; }
    public int AudioBitsPerSample { get; private set; }

    public int FrameCount => VideoChunks.Count;
    public double Duration => FramesPerSecond > 0 ? FrameCount / FramesPerSecond : 0;

    /// <summary>Whether the file plays with the built-in decoder (Motion-JPEG video).</summary>
    public bool IsMotionJpeg => VideoCodec is "MJPG" or "mjpg" or "AVRn" or "LJPG" or "dmb1";

    /// <summary>True when the file starts like an AVI.</summary>
    public static bool LooksLikeAvi(ReadOnlySpan<byte> head) =>
        head.Length >= 12 && head[..4].SequenceEqual("RIFF"u8) && head.Slice(8, 4).SequenceEqual("AVI "u8);

    /// <summary>Reads the layout of <paramref name="stream"/>; throws <see cref="InvalidDataException"/> when it is not a usable AVI.</summary>
    public static AviFile Read(Stream stream)
    {
        var avi = new AviFile();
        var reader = new Reader(stream, avi);
        reader.ReadTop();
        if (avi.videoStream < 0) throw new InvalidDataException("no video stream");
        if (avi.FramesPerSecond <= 0 || double.IsNaN(avi.FramesPerSecond)) throw new InvalidDataException("the video stream has no frame rate");
        if (avi.VideoChunks.Count == 0) throw new InvalidDataException("no video frames");
        return avi;
    }

    int videoStream = -1, audioStream = -1;

    sealed class Reader(Stream s, AviFile avi)
    {
        // Real files nest three or four lists deep (hdrl, strl, odml; movi, rec); a file that nests far
        // deeper is made to exhaust the stack of a reader that follows it.
        const int MaxListDepth = 16;
        readonly byte[] buf = new byte[64];
        int depth;
        int streamIndex = -1;
        string currentType = "";

        public void ReadTop()
        {
            long pos = 0, end = s.Length;
            bool first = true;
            while (pos + 12 <= end)
            {
                s.Position = pos;
                if (!ReadExact(12)) break;
                string id = FourCC(0), form = FourCC(8);
                long size = BinaryPrimitives.ReadUInt32LittleEndian(buf.AsSpan(4));
                if (id != "RIFF" || (first ? form != "AVI " : form != "AVIX"))
                {
                    if (first) throw new InvalidDataException("not an AVI file");
                    break;
                }
                first = false;
                ReadList(pos + 12, Math.Min(pos + 8 + size, end));
                pos += 8 + size + (size & 1);
            }
            if (first) throw new InvalidDataException("not an AVI file");
        }

        void ReadList(long from, long to)
        {
            long pos = from;
            while (pos + 8 <= to)
            {
                s.Position = pos;
                if (!ReadExact(8)) return;
                string id = FourCC(0);
                long size = BinaryPrimitives.ReadUInt32LittleEndian(buf.AsSpan(4));
                long body = pos + 8;
                if (body + size > to)
                {
                    // A chunk running past its list or the file: the file was cut short here.
                    if (id == "LIST") { ReadListBody(body, to); }
                    return;
                }
                if (id == "LIST") ReadListBody(body, body + size);
                else Chunk(id, body, (int)Math.Min(size, int.MaxValue));
                pos = body + size + (size & 1);
            }
        }

        void ReadListBody(long body, long end)
        {
            if (body + 4 > end) return;
            s.Position = body;
            if (!ReadExact(4)) return;
            string type = FourCC(0);
            if (type == "strl") { streamIndex++; currentType = ""; }
            if (depth >= MaxListDepth) throw new InvalidDataException("lists nest deeper than " + MaxListDepth + " levels");
            depth++;
            ReadList(body + 4, end);
            depth--;
        }

        void Chunk(string id, long body, int size)
        {
            switch (id)
            {
                case "strh":
                {
                    if (size < 36 || !ReadAt(body, 36)) return;
                    currentType = FourCC(0);
                    uint scale = BinaryPrimitives.ReadUInt32LittleEndian(buf.AsSpan(20));
                    uint rate = BinaryPrimitives.ReadUInt32LittleEndian(buf.AsSpan(24));
                    if (currentType == "vids" && avi.videoStream < 0)
                    {
                        avi.videoStream = streamIndex;
                        avi.VideoCodec = FourCC(4);
                        if (scale > 0) avi.FramesPerSecond = (double)rate / scale;
                    }
                    else if (currentType == "auds" && avi.audioStream < 0) avi.audioStream = streamIndex;
                    return;
                }
                case "strf":
                    if (currentType == "vids" && streamIndex == avi.videoStream && size >= 20 && ReadAt(body, 20))
                    {
                        avi.Width = BinaryPrimitives.ReadInt32LittleEndian(buf.AsSpan(4));
                        // Negative: stored top-down. The smallest int has no positive counterpart and counts as no size.
                        int height = BinaryPrimitives.ReadInt32LittleEndian(buf.AsSpan(8));
                        avi.Height = height == int.MinValue ? 0 : Math.Abs(height);
                        string compression = FourCC(16);
                        if (compression.Trim('\0').Length > 0) avi.VideoCodec = compression;
                    }
                    else if (currentType == "auds" && streamIndex == avi.audioStream && size >= 16 && ReadAt(body, 16))
                    {
                        avi.AudioFormatTag = BinaryPrimitives.ReadUInt16LittleEndian(buf.AsSpan(0));
                        avi.AudioChannels = BinaryPrimitives.ReadUInt16LittleEndian(buf.AsSpan(2));
                        avi.AudioSampleRate = (int)BinaryPrimitives.ReadUInt32LittleEndian(buf.AsSpan(4));
                        avi.AudioBitsPerSample = BinaryPrimitives.ReadUInt16LittleEndian(buf.AsSpan(14));
                    }
                    return;
                case "avih":
                    if (avi.FramesPerSecond <= 0 && size >= 40 && ReadAt(body, 40))
                    {
                        uint usPerFrame = BinaryPrimitives.ReadUInt32LittleEndian(buf.AsSpan(0));
                        if (usPerFrame > 0) avi.FramesPerSecond = 1e6 / usPerFrame;
                        avi.Width = BinaryPrimitives.ReadInt32LittleEndian(buf.AsSpan(32));
                        avi.Height = BinaryPrimitives.ReadInt32LittleEndian(buf.AsSpan(36));
                    }
                    return;
            }
            // Stream data: "00dc" is a frame of stream 0, "01wb" sound of stream 1.
            if (id.Length == 4 && char.IsAsciiDigit(id[0]) && char.IsAsciiDigit(id[1]))
            {
                int stream = (id[0] - '0') * 10 + (id[1] - '0');
                if (stream == avi.videoStream && (id[2] == 'd' && (id[3] == 'c' || id[3] == 'b')))
                {
                    // Empty chunks repeat the previous frame (dropped-frame markers).
                    if (size == 0 && avi.VideoChunks.Count > 0) avi.VideoChunks.Add(avi.VideoChunks[^1]);
                    else if (size > 0) avi.VideoChunks.Add((body, size));
                }
                else if (stream == avi.audioStream && id[2] == 'w' && id[3] == 'b' && size > 0) avi.AudioChunks.Add((body, size));
            }
        }

        bool ReadAt(long pos, int count)
        {
            s.Position = pos;
            return ReadExact(count);
        }

        bool ReadExact(int count)
        {
            int got = 0;
            while (got < count)
            {
                int n = s.Read(buf, got, count - got);
                if (n <= 0) return false;
                got += n;
            }
            return true;
        }

        string FourCC(int at) => Encoding.ASCII.GetString(buf, at, 4);
    }

    /// <summary>The sound as a WAV file in memory (for the audio system), or null when the file has no PCM sound.</summary>
    public byte[]? ReadPcmAsWav(Stream stream)
    {
        if (AudioChannels <= 0 || AudioSampleRate <= 0 || AudioChunks.Count == 0 || AudioFormatTag != 1) return null;
        long total = 0;
        foreach (var (_, size) in AudioChunks) total += size;
        if (total > int.MaxValue - 64) return null;
        var wav = new byte[44 + total];
        WriteWavHeader(wav, AudioChannels, AudioSampleRate, AudioBitsPerSample, (int)total);
        int at = 44;
        foreach (var (offset, size) in AudioChunks)
        {
            stream.Position = offset;
            stream.ReadExactly(wav, at, size);
            at += size;
        }
        return wav;
    }

    /// <summary>Writes a 44-byte PCM WAV header for <paramref name="dataLength"/> bytes of samples.</summary>
    public static void WriteWavHeader(Span<byte> into, int channels, int rate, int bits, int dataLength)
    {
        int blockAlign = channels * ((bits + 7) / 8);
        "RIFF"u8.CopyTo(into);
        BinaryPrimitives.WriteInt32LittleEndian(into[4..], 36 + dataLength);
        "WAVEfmt "u8.CopyTo(into[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(into[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(into[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(into[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(into[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(into[28..], rate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(into[32..], (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(into[34..], (short)bits);
        "data"u8.CopyTo(into[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(into[40..], dataLength);
    }
}
