/*
 * Writes a WAV file chunk by chunk with zeroed samples, where optional arguments bend the header
 * away from the data.
 */
using System.Buffers.Binary;

namespace Brennik.Engine.Tests.Audio;

/// <summary>Builds small WAV files in memory, including broken ones.</summary>
internal static class WavBuilder
{
    public static byte[] Pcm(int rate, int channels, int bits, int frames, int formatTag = 1, bool extensible = false, int? claimedDataBytes = null, bool junkChunk = false)
    {
        int blockAlign = channels * bits / 8;
        int data = frames * blockAlign;
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        if (junkChunk) { w.Write("LIST"u8); w.Write(5); w.Write(new byte[] { 1, 2, 3, 4, 5, 0 }); } // odd size: padded
        w.Write("fmt "u8); w.Write(extensible ? 40 : 16);
        // With the extensible tag here, the real format tag moves into the extension below.
        w.Write((short)(extensible ? 0xFFFE : formatTag)); w.Write((short)channels); w.Write(rate);
        w.Write(rate * blockAlign); w.Write((short)blockAlign); w.Write((short)bits);
        if (extensible) { w.Write((short)22); w.Write((short)bits); w.Write(0); w.Write((short)formatTag); w.Write(new byte[14]); }
        // A claimed length changes only this field; the sample bytes written stay the same.
        w.Write("data"u8); w.Write(claimedDataBytes ?? data);
        w.Write(new byte[data]);
        var bytes = ms.ToArray();
        // The RIFF size leaves out its own 8-byte header and is known only now.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }
}
