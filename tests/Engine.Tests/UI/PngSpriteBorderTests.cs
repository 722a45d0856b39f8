/*
 * Checks that a sprite's border is read from a tEXt chunk with the keyword "spriteBorder" inside
 * its PNG. WithText and Chunk assemble such files byte by byte, and Import sends them through the
 * default importers as a sprite. Files that are cut short or have the chunk in the wrong place go
 * directly to PngSpriteBorder.TryRead.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Engine.Assets;
using Engine.Testing;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class PngSpriteBorderTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The numbers are left, bottom, right, top, and spaces around them are allowed. A missing,
    /// negative or non-numeric part discards the whole border, not just that part, and logs no
    /// error.
    /// </summary>
    [Theory]
    [InlineData("spriteBorder", "3,2,1,4", 3f, 2f, 1f, 4f)]
    [InlineData("spriteBorder", " 4 , 0 , 4 , 0 ", 4f, 0f, 4f, 0f)]
    [InlineData("spriteBorder", "3,2,1", 0f, 0f, 0f, 0f)]
    [InlineData("spriteBorder", "3,2,1,-4", 0f, 0f, 0f, 0f)]
    [InlineData("spriteBorder", "a,b,c,d", 0f, 0f, 0f, 0f)]
    [InlineData("Comment", "3,2,1,4", 0f, 0f, 0f, 0f)]
    public void An_imported_sprite_takes_the_border_its_PNG_carries(string keyword, string text, float left, float bottom, float right, float top)
    {
        var sprite = Import(WithText(keyword, text));

        Assert.Equal(new Vector4(left, bottom, right, top), sprite.Border);
        Assert.Equal((8, 8), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Empty(_t.Console.Errors);
    }

    [Fact]
    public void A_border_wider_than_the_image_is_left_out_with_a_warning()
    {
        // 5 from the left and 4 from the right make 9, one more than the image's 8 pixels.
        var sprite = Import(WithText("spriteBorder", "5,0,4,0"));

        Assert.Equal(Vector4.Zero, sprite.Border);
        Assert.Contains(_t.Console.Entries, e => e.Type == Engine.Core.LogType.Warning && e.Message.Contains("Sprite 'frame'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_text_chunk_after_the_image_data_or_a_chunk_cut_short_is_not_read()
    {
        var png = Texture2DTests.Png(8, 8, new byte[8 * 8 * 4]);
        // The last 12 bytes are the closing IEND chunk, so the text lands between it and the image
        // data. In C#, \0 is one null character and the 1 after it is already the border's first
        // digit.
        var afterData = png[..^12].Concat(Chunk("tEXt", "spriteBorder\01,1,1,1")).Concat(png[^12..]).ToArray();
        // Signature and header take 33 bytes, so 7 remain of the text chunk, one short of its
        // length and type fields.
        var cut = WithText("spriteBorder", "1,1,1,1")[..40];

        Assert.False(PngSpriteBorder.TryRead(afterData, out _));
        Assert.False(PngSpriteBorder.TryRead(cut, out _));
        Assert.False(PngSpriteBorder.TryRead("not a png"u8, out _));
    }

    private static Sprite Import(byte[] png)
    {
        var registry = new AssetImporterRegistry();
        DefaultAssetImporters.RegisterAll(registry);
        // The file name gives the sprite the name 'frame' that the warning test looks for.
        return (Sprite)registry.Import("Assets/Res/UIAtlas/frame.png", png, typeof(Sprite), out var error)!;
    }

    // An 8x8 PNG with one tEXt chunk right after its header.
    private static byte[] WithText(string keyword, string text)
    {
        var png = Texture2DTests.Png(8, 8, new byte[8 * 8 * 4]);
        // 8 bytes of signature, then the header chunk: 4 length, 4 type, 13 data and 4 checksum.
        const int afterHeader = 8 + 25;
        return png[..afterHeader].Concat(Chunk("tEXt", keyword + "\0" + text)).Concat(png[afterHeader..]).ToArray();
    }

    private static byte[] Chunk(string type, string data)
    {
        var body = Encoding.Latin1.GetBytes(type + data);
        var chunk = new byte[body.Length + 8];
        // The length field counts the data alone, without the 4 type letters, whereas the checksum
        // covers type and data. "spriteBorder", the null and "3,2,1,4" make 20, in a chunk of 32
        // bytes.
        BinaryPrimitives.WriteInt32BigEndian(chunk, body.Length - 4);
        body.CopyTo(chunk, 4);
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(4 + body.Length), Crc32.Compute(body));
        return chunk;
    }
}
