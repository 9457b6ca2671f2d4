/*
 * Encodes RGBA pixels as a PNG file held in memory. Encode writes the signature and then the IHDR,
 * IDAT and IEND chunks in that order; ZlibStored wraps the pixel rows for IDAT, and WriteChunk
 * frames each chunk with its length and CRC. PNG numbers are big-endian, while the block lengths
 * inside the deflate data are little-endian.
 */
using System.Buffers.Binary;

namespace Brennik.ContentKit.Build;

/// <summary>
/// Writes RGBA pictures as PNG files with stored (uncompressed) deflate blocks, so the bytes depend on
/// the pixels alone and not on the compression library of the machine that builds.
/// </summary>
public static class PngWriter
{
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        WriteChunk(png, "IHDR", header);

        // Each row starts with filter type 0 (none).
        int stride = width * 4 + 1;
        // The filter bytes keep the zero of the fresh array, because the copy below starts at
        // offset 1 of each row.
        var raw = new byte[stride * height];
        for (int y = 0; y < height; y++) Buffer.BlockCopy(rgba, y * width * 4, raw, y * stride + 1, width * 4);
        WriteChunk(png, "IDAT", ZlibStored(raw));
        WriteChunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    static byte[] ZlibStored(byte[] data)
    {
        using var z = new MemoryStream();
        z.WriteByte(0x78);
        z.WriteByte(0x01);
        int at = 0;
        // A stored block holds at most 65535 bytes: a 256 × 256 picture has 262400 raw bytes and
        // needs five blocks, the last of 260. Running the body first gives empty data its one
        // final block.
        do
        {
            int n = Math.Min(65535, data.Length - at);
            bool last = at + n >= data.Length;
            z.WriteByte(last ? (byte)1 : (byte)0);
            z.WriteByte((byte)(n & 0xFF));
            z.WriteByte((byte)(n >> 8));
            // The ones' complement of the length follows it, as a stored block demands.
            z.WriteByte((byte)(~n & 0xFF));
            z.WriteByte((byte)((~n >> 8) & 0xFF));
            z.Write(data, at, n);
            at += n;
        } while (at < data.Length);
        // Adler-32 of the uncompressed data, which closes a zlib stream.
        uint a = 1, b = 0;
        foreach (byte v in data)
        {
            a = (a + v) % 65521;
            b = (b + a) % 65521;
        }
        Span<byte> adler = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(adler, (b << 16) | a);
        z.Write(adler);
        return z.ToArray();
    }

    static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The CRC covers type and data but not the length. Crc neither presets nor inverts, so two
        // calls chain as one run.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        Span<byte> c = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(c, crc);
        s.Write(c);
    }

    static readonly uint[] crcTable = MakeCrcTable();

    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    static uint Crc(uint crc, byte[] data)
    {
        foreach (byte b in data) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
