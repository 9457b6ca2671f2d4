/*
 * Builds a PNG in memory from RGBA bytes: signature, header chunk, one data chunk and an empty end
 * chunk, in that order. Encode copies the pixels into rows with a leading filter byte and hands
 * them to one of two zlib writers, the library's or a hand-written one that stores without
 * compressing. Chunk frames each part with its length and a checksum, looked up in a table built
 * once when the type initializes.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Brennik.Engine.Platform;

/// <summary>
/// Writes 8-bit RGBA pictures as PNG (filter type 0 on every row, one zlib stream). Screenshots use
/// zlib's fast compression; content builds ask for <paramref name="stored"/> blocks, so the bytes depend
/// on the pixels alone and not on the compression library of the machine that builds.
/// </summary>
public static class PngEncoder
{
    public static byte[] Encode(int width, int height, byte[] rgba, bool stored = false)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        Chunk(png, "IHDR", header);
        int stride = width * 4;
        var rows = new byte[(stride + 1) * height];
        // The untouched zero before each row is its filter type. For a 2x2 picture the stride is
        // 8, rows holds 18 bytes and the second row's pixels start at 10.
        for (int y = 0; y < height; y++) Buffer.BlockCopy(rgba, y * stride, rows, y * (stride + 1) + 1, stride);
        Chunk(png, "IDAT", stored ? ZlibStored(rows) : ZlibFast(rows));
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static byte[] ZlibFast(byte[] data)
    {
        using var raw = new MemoryStream();
        // Disposing the compressor writes its final bytes, so this must end before raw is read.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true)) z.Write(data);
        return raw.ToArray();
    }

    static byte[] ZlibStored(byte[] data)
    {
        using var z = new MemoryStream();
        z.WriteByte(0x78);
        z.WriteByte(0x01);
        int at = 0;
        // A block's length field has 16 bits, so 70000 bytes become blocks of 65535 and 4465.
        // Testing at the end gives empty data its one final block.
        do
        {
            int n = Math.Min(65535, data.Length - at);
            bool last = at + n >= data.Length;
            z.WriteByte(last ? (byte)1 : (byte)0);
            z.WriteByte((byte)(n & 0xFF));
            z.WriteByte((byte)(n >> 8));
            z.WriteByte((byte)(~n & 0xFF));
            z.WriteByte((byte)((~n >> 8) & 0xFF));
            z.Write(data, at, n);
            at += n;
        } while (at < data.Length);
        uint a = 1, b = 0;
        foreach (byte v in data)
        {
            // Reducing at each step keeps both sums below 65536, so they pack into one uint.
            a = (a + v) % 65521;
            b = (b + a) % 65521;
        }
        Span<byte> adler = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(adler, (b << 16) | a);
        z.Write(adler);
        return z.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data, not the length. Crc passes its raw state from one
        // call to the next, so the inversion happens only here, at the end.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        s.Write(four);
    }

    static readonly uint[] table = MakeTable();

    static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
