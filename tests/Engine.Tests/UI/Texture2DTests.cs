/*
 * Checks how Texture2D decodes, stores, changes and releases its pixels. Decoding tests feed it a
 * tiny PNG assembled in memory by Png, WriteChunk and Crc32, so they need no image file. Two row
 * orders meet here: Pixels holds the top row first, while GetPixel, SetPixel and GetAlpha count
 * from the bottom. Failures are observed through the console of a TestHost, and changes through
 * the Version counter.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Core;
using Engine.Testing;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class Texture2DTests : IDisposable
{
    private static readonly Color Red = new(1, 0, 0, 1);
    private static readonly Color Green = new(0, 1, 0, 1);
    private static readonly Color Blue = new(0, 0, 1, 1);

    /// <summary>
    /// The test runner builds a new instance of the class for each test case, so the console read
    /// through this host starts without entries from another case.
    /// </summary>
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    // Row 0 is the top row in the file: red, green over blue, half-transparent white.
    private static byte[] TwoByTwoPng() => Png(2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 128]);

    /// <summary>
    /// With two rows, y = 1 is file row 2 - 1 - 1 = 0, so (0, 1) gives red, and (1, 0) gives the
    /// second pixel of file row 1, the half-transparent white.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1f, 0f, 0f, 1f)]
    [InlineData(1, 1, 0f, 1f, 0f, 1f)]
    [InlineData(0, 0, 0f, 0f, 1f, 1f)]
    [InlineData(1, 0, 1f, 1f, 1f, 128 / 255f)]
    public void DecodedPngKeepsFileRowsTopFirstAndReadsPixelsFromTheBottom(int x, int y, float r, float g, float b, float a)
    {
        var texture = Texture2D.Decode(TwoByTwoPng(), "tiny")!;

        Assert.NotNull(texture);
        Assert.Equal((2, 2, "tiny"), (texture.Width, texture.Height, texture.Name));
        Assert.Equal(new Color(r, g, b, a), texture.GetPixel(x, y));
        // The first four bytes are the red pixel, which shows that storage keeps the file's row
        // order and that the flip happens on reading.
        Assert.Equal([255, 0, 0, 255], texture.Pixels[..4]);
        Assert.Empty(_t.Console.Entries);
    }

    /// <summary>
    /// Just the bottom-right pixel has an alpha below 1, so it tells the corners apart. On a 2x2
    /// texture u = 0.75, v = 0.25 falls in x = 1, y = 0, giving 128 / 255. The pair 1.5, -3 clamps
    /// to the right and bottom edges and lands on the same pixel; wrapping instead of clamping
    /// would pick another texel for u.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f, 1f)]
    [InlineData(0.75f, 0.25f, 128 / 255f)]
    [InlineData(0.75f, 0.75f, 1f)]
    [InlineData(1.5f, -3f, 128 / 255f)]
    public void GetAlphaTakesUvFromTheBottomLeftAndClamps(float u, float v, float alpha)
    {
        var texture = Texture2D.Decode(TwoByTwoPng(), "tiny")!;

        Assert.Equal(alpha, texture.GetAlpha(u, v), 4);
    }

    public static TheoryData<string, byte[], int, int, string> BadData()
    {
        var png = TwoByTwoPng();
        // Cloned because png itself is used undamaged by other rows below.
        var huge = (byte[])png.Clone();
        // Offset 16 is the width field: 8 signature bytes, 4 of chunk length and 4 of chunk type
        // come before it. The chunk's checksum is not recomputed, so the expected message also
        // requires the side cap to be reported ahead of a checksum mismatch.
        BinaryPrimitives.WriteUInt32BigEndian(huge.AsSpan(16), 100_000);
        // A JPEG reduced to its markers: start of image, a 4-byte APP0 segment to be skipped, then
        // a baseline frame header. That header gives height 0x2710 = 10000 before width 16, so the
        // size can be read although no image data follows.
        var jpegTooTall = new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 4, 0, 0, 0xFF, 0xC0, 0, 17, 8, 0x27, 0x10, 0, 16, 3 };
        // Columns are texture name, bytes, byte cap, side cap and a fragment of the expected
        // message. Cutting 30 bytes removes the 12-byte IEND chunk and reaches 18 bytes into IDAT,
        // while 20 bytes end right after the width. The cap rows sit one step below what the image
        // needs: Length - 1 bytes, and a side of 1 for a 2x2 image.
        return new TheoryData<string, byte[], int, int, string>
        {
            { "garbage", "hello, not an image at all"u8.ToArray(), Texture2D.DefaultMaxBytes, 8192, "unrecognised magic" },
            { "empty", [], Texture2D.DefaultMaxBytes, 8192, "no data" },
            { "truncated", png[..(png.Length - 30)], Texture2D.DefaultMaxBytes, 8192, "corrupt or truncated" },
            { "header only", png[..20], Texture2D.DefaultMaxBytes, 8192, "truncated" },
            { "over the byte cap", png, png.Length - 1, 8192, $"{png.Length} bytes is over the cap" },
            { "over the side cap", png, Texture2D.DefaultMaxBytes, 1, "2x2 is over the cap of 1" },
            // The header claims 100000 pixels: refused from the header, so the body is never decoded.
            { "huge header", huge, Texture2D.DefaultMaxBytes, 8192, "100000x2 is over the cap of 8192" },
            { "jpeg garbage", [0xFF, 0xD8, 0xFF, 0x00, 0x01, 0x02], Texture2D.DefaultMaxBytes, 8192, "JPEG" },
            { "jpeg too tall", jpegTooTall, Texture2D.DefaultMaxBytes, 8192, "JPEG of 16x10000 is over the cap" },
        };
    }

    [Theory]
    [MemberData(nameof(BadData))]
    public void BadOrOversizedBytesGiveNullAndOneErrorLineNamingTheTexture(string name, byte[] data, int maxBytes, int maxSide, string cause)
    {
        var texture = Texture2D.Decode(data, name, maxBytes, maxSide);

        Assert.Null(texture);
        // Single fails on a second entry of whatever type, so a decoder that logs twice for one
        // bad input breaks this test.
        var error = Assert.Single(_t.Console.Entries);
        Assert.Equal(LogType.Error, error.Type);
        Assert.Contains($"'{name}'", error.Message);
        Assert.Contains(cause, error.Message);
    }

    [Fact]
    public void NewTextureIsTransparentAndSetPixelWritesTheRowCountedFromTheBottom()
    {
        var texture = new Texture2D(2, 3, "canvas");
        Assert.All(texture.Pixels, b => Assert.Equal(0, b));
        var version = texture.Version;

        texture.SetPixel(1, 0, Red);
        // Lies outside the 2x3 texture. It must neither throw nor count as a change, which is why
        // the version below has risen by one and not by two.
        texture.SetPixel(5, 5, Green);

        // The bottom row is the last row of Pixels.
        Assert.Equal([255, 0, 0, 255], texture.Pixels.AsSpan(((2 * 2) + 1) * 4, 4).ToArray());
        Assert.Equal(Red, texture.GetPixel(1, 0));
        Assert.Equal(version + 1, texture.Version);
    }

    [Fact]
    public void SetPixelsReplacesEveryPixelAndRefusesAWrongLength()
    {
        var texture = new Texture2D(1, 2, "pair");
        var version = texture.Version;

        // The bytes are given top row first, blue then green, so the bottom pixel (0, 0) reads
        // back as green. A 1x2 texture takes exactly 8 bytes, hence the refusal of 4 below.
        texture.SetPixels([0, 0, 255, 255, 0, 255, 0, 255]);

        Assert.Equal((Green, Blue), (texture.GetPixel(0, 0), texture.GetPixel(0, 1)));
        Assert.Equal(version + 1, texture.Version);
        Assert.Throws<ArgumentException>(() => texture.SetPixels(new byte[4]));
    }

    [Fact]
    public void ReleaseFreesThePixelsBumpsTheVersionAndMakesTheTextureNone()
    {
        var texture = Texture2D.Decode(TwoByTwoPng(), "tiny")!;
        var version = texture.Version;

        texture.Release();

        Assert.True(texture.IsReleased);
        Assert.False(texture.IsAlive());
        Assert.Empty(texture.Pixels);
        Assert.Equal(version + 1, texture.Version);
        // Reading alpha after release yields 0 instead of failing on the empty array, whereas
        // writing throws.
        Assert.Equal(0f, texture.GetAlpha(0.5f, 0.5f));
        Assert.Throws<InvalidOperationException>(() => texture.SetPixel(0, 0, Red));
    }

    [Fact]
    public void TheSharedWhiteTextureIsOneOpaqueWhitePixelThatCannotBeChanged()
    {
        // White is shared through a static property, so a change made by one user would reach the
        // others. Release is silently ignored on it, while SetPixel and Destroy throw.
        var white = Texture2D.White;

        white.Release();

        Assert.Same(white, Texture2D.White);
        Assert.Equal((1, 1, Color.White), (white.Width, white.Height, white.GetPixel(0, 0)));
        Assert.False(white.IsReleased);
        Assert.Throws<InvalidOperationException>(() => white.SetPixel(0, 0, Red));
        Assert.Throws<InvalidOperationException>(() => EngineObject.Destroy(white));
    }

    /// <summary>An 8-bit RGBA PNG, rows top first, unfiltered.</summary>
    internal static byte[] Png(int width, int height, byte[] rgba)
    {
        // The result is the signature followed by IHDR, one IDAT and IEND. The caller must supply
        // at least width * height * 4 bytes, or the row writes below run past the array and throw.
        using var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Width and height take bytes 0 to 7, then bit depth 8 and colour type 6, which is RGBA.
        // The last three bytes stay zero: standard compression, standard filtering and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        WriteChunk(file, "IHDR", header);
        using var raw = new MemoryStream();
        // The inner scope must end before raw is read, because disposing the ZLibStream writes the
        // last block and the checksum. Without that the IDAT data would be cut short.
        using (var zlib = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (var row = 0; row < height; row++)
            {
                // PNG puts a filter type byte before each row; 0 means the bytes follow as they
                // are.
                zlib.WriteByte(0);
                zlib.Write(rgba, row * width * 4, width * 4);
            }
        }
        WriteChunk(file, "IDAT", raw.ToArray());
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void WriteChunk(Stream file, string type, byte[] data)
    {
        // The length counts the data alone, but the checksum covers type and data together. IEND
        // thus has length 0 and a checksum over its 4 type letters, 12 bytes in total.
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        file.Write(length);
        var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        file.Write(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(body));
        file.Write(crc);
    }

    private static uint Crc32(byte[] bytes)
    {
        // The bitwise form of the CRC-32 that PNG requires: start with all ones, shift right one
        // bit at a time, apply the reflected polynomial when a one drops out, and invert at the
        // end.
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }
        return ~crc;
    }
}
