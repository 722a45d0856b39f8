/*
 * Checks what Sprite.Create derives, fills in and rejects. A sprite is a pixel rect on a texture,
 * and its UV rect is that rect divided by the texture size. Arguments left out get defaults, and
 * bad ones throw when the sprite is created.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class SpriteTests
{
    /// <summary>
    /// On the 200 x 100 sheet, the second row gives 50 / 200 and 25 / 100 for the corner, then 100
    /// / 200 and 50 / 100 for the size. In the last row y = 90 is near the top, since y counts
    /// upwards.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 200, 100, 0f, 0f, 1f, 1f)]
    [InlineData(50, 25, 100, 50, 0.25f, 0.25f, 0.5f, 0.5f)]
    [InlineData(150, 0, 50, 100, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(0, 90, 20, 10, 0f, 0.9f, 0.1f, 0.1f)]
    public void UvRectIsTheRectOverTheTextureSizeFromTheBottomLeft(float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        var sprite = Sprite.Create(new Texture2D(200, 100, "sheet"), new Rect(x, y, w, h));

        Assert.Equal(new Rect(u, v, uw, vh), sprite.UvRect);
        Assert.Equal(new Vector2(w, h), sprite.NativeSize);
    }

    [Fact]
    public void DefaultsAreTheWholeTextureACentredPivotAndOneHundredPixelsPerUnit()
    {
        var texture = new Texture2D(64, 32, "icon");

        var sprite = Sprite.Create(texture);

        Assert.Equal(("icon", texture), (sprite.Name, sprite.Texture));
        Assert.Equal(new Rect(0, 0, 64, 32), sprite.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(100f, sprite.PixelsPerUnit);
        Assert.Equal(Vector4.Zero, sprite.Border);
    }

    [Fact]
    public void GivenPivotPixelsPerUnitAndBorderAreKept()
    {
        var sprite = Sprite.Create(new Texture2D(64, 64, "panel"), null, new Vector2(0, 1), 50, new Vector4(1, 2, 3, 4));

        Assert.Equal((new Vector2(0, 1), 50f, new Vector4(1, 2, 3, 4)), (sprite.Pivot, sprite.PixelsPerUnit, sprite.Border));
    }

    /// <summary>
    /// The rows fail in turn for a negative start, an end at 70 on a 64 wide texture, a zero width,
    /// a zero scale, facing borders of 6 + 6 in a 10 wide rect, and a negative border.
    /// </summary>
    public static TheoryData<Rect, float, Vector4> Invalid() => new()
    {
        { new Rect(-1, 0, 10, 10), 100f, default },
        { new Rect(60, 0, 10, 10), 100f, default },
        { new Rect(0, 0, 0, 10), 100f, default },
        { new Rect(0, 0, 10, 10), 0f, default },
        { new Rect(0, 0, 10, 10), 100f, new Vector4(6, 0, 6, 0) },
        { new Rect(0, 0, 10, 10), 100f, new Vector4(0, -1, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Invalid))]
    public void ARectOutsideTheTextureOrABadScaleOrBorderThrows(Rect rect, float pixelsPerUnit, Vector4 border)
    {
        var texture = new Texture2D(64, 64, "sheet");

        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(texture, rect, null, pixelsPerUnit, border));
    }
}
