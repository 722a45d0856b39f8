using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Engine.Assets;

namespace DevServer.Content;

/// <summary>The notice board's banner, drawn in code so the server needs no image file: an 8-bit RGBA PNG.</summary>
public static class NoticeImage
{
    public const int Width = 480;
    public const int Height = 160;

    /// <summary>The colour of pixel (x, y), y counted from the top row: a warm band on the left half, a cool one on the right, a white stripe in the middle.</summary>
    public static (byte R, byte G, byte B, byte A) PixelAt(int x, int y)
    {
        if (y >= Height / 2 - 8 && y < Height / 2 + 8)
        {
            return (255, 255, 255, 255);
        }
        var shade = (byte)(160 + (95 * y / Height));
        return x < Width / 2 ? (shade, 90, 40, 255) : (40, 120, shade, 255);
    }

    /// <summary>The PNG file (made once).</summary>
    public static byte[] Png { get; } = Encode();

    private static byte[] Encode()
    {
        var raw = new byte[Height * (1 + Width * 4)];
        for (var y = 0; y < Height; y++)
        {
            var row = y * (1 + Width * 4);
            for (var x = 0; x < Width; x++)
            {
                var (r, g, b, a) = PixelAt(x, y);
                var at = row + 1 + x * 4;
                (raw[at], raw[at + 1], raw[at + 2], raw[at + 3]) = (r, g, b, a);
            }
        }
        using var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        header[8] = 8;
        header[9] = 6;
        Chunk(file, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            using (var zlib = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            {
                zlib.Write(raw);
            }
            Chunk(file, "IDAT", packed.ToArray());
        }
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream file, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        file.Write(typeBytes);
        file.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Finish(Crc32.Append(Crc32.Append(Crc32.Start, typeBytes), data)));
        file.Write(word);
    }
}
