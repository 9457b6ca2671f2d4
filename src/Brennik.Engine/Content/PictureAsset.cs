using System.Buffers.Binary;

namespace Brennik.Engine.Content;

/// <summary>
/// A picture from a bundle, kept encoded (PNG or JPEG) with its size read from the header; the renderer
/// decodes and uploads it when it is first drawn.
/// </summary>
public sealed class PictureAsset
{
    PictureAsset(string name, byte[] data, string format, int width, int height)
    {
        Name = name;
        Data = data;
        Format = format;
        Width = width;
        Height = height;
    }

    public string Name { get; }
    public byte[] Data { get; }

    /// <summary>".png" or ".jpg", as Raylib's image loader names formats.</summary>
    public string Format { get; }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Reads the size from a PNG or JPEG header; anything else is refused.</summary>
    public static PictureAsset Decode(string name, byte[] data)
    {
        var s = data.AsSpan();
        if (s.Length >= 24 && s.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]))
        {
            uint width = BinaryPrimitives.ReadUInt32BigEndian(s.Slice(16)), height = BinaryPrimitives.ReadUInt32BigEndian(s.Slice(20));
            // PNG sizes are 1 to 2^31-1; larger ones would turn negative as ints.
            if (width is 0 or > int.MaxValue || height is 0 or > int.MaxValue) throw new InvalidDataException("the PNG header gives the size " + width + "x" + height);
            return new PictureAsset(name, data, ".png", (int)width, (int)height);
        }
        if (s.Length >= 4 && s[0] == 0xFF && s[1] == 0xD8)
        {
            // Walk the segments to the first start-of-frame marker, which holds the size.
            int i = 2;
            while (i + 9 < s.Length)
            {
                if (s[i] != 0xFF) { i++; continue; }
                byte marker = s[i + 1];
                if (marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC))
                {
                    int width = BinaryPrimitives.ReadUInt16BigEndian(s.Slice(i + 7));
                    // A height of 0 is legal (given later in the stream); a width of 0 is not.
                    if (width == 0) throw new InvalidDataException("the JPEG header gives the width 0");
                    return new PictureAsset(name, data, ".jpg", width, BinaryPrimitives.ReadUInt16BigEndian(s.Slice(i + 5)));
                }
                if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7)) { i += 2; continue; }
                i += 2 + BinaryPrimitives.ReadUInt16BigEndian(s.Slice(i + 2));
            }
        }
        throw new InvalidDataException("not a PNG or JPEG picture");
    }
}
