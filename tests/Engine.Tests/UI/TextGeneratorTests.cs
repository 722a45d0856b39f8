/*
 * Checks how TextGenerator breaks, measures and places text, one quad for each glyph it draws.
 * Positions are relative to the pivot with y upwards, so the default 400 x 300 box runs from -200
 * to 200 and from -150 to 150. Expected sizes come from the metrics of the font in use or from
 * ranges, because exact glyph shapes depend on that font. Tests start from Settings and change
 * single values using with.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class TextGeneratorTests
{
    private readonly TextGenerator _generator = new();
    private readonly Font _font = FontTests.RequireInstalled();

    private TextSettings Settings(int size = 20, float width = 400, float height = 300) =>
        new() { Font = _font, FontSize = size, Size = new Vector2(width, height) };

    /// <summary>
    /// Joins the quads into one box. Aggregate has no seed here, so a result without quads throws.
    /// </summary>
    private static Rect Bounds(TextLayoutResult result) => result.Quads.Select(q => q.Position)
        .Aggregate((a, b) => Rect.MinMax(Math.Min(a.XMin, b.XMin), Math.Min(a.YMin, b.YMin), Math.Max(a.XMax, b.XMax), Math.Max(a.YMax, b.YMax)));

    [Fact]
    public void TwoChineseGlyphsAreEachAboutTheFontSizeWide()
    {
        var settings = Settings(32) with { Color = Color.Red };

        var result = _generator.Generate("中文", settings);

        Assert.Equal(2, result.Quads.Count);
        // A quad covers the drawn shape, which may be narrower than the glyph's advance; hence the
        // wide range of 19.2 to 33.6 for size 32.
        Assert.All(result.Quads, q => Assert.InRange(q.Position.Width, 0.6f * 32, 1.05f * 32));
        Assert.All(result.Quads, q => Assert.Equal(Color.Red, q.Color));
        Assert.True(result.Quads[1].Position.XMin > result.Quads[0].Position.XMin);
        // Two full-width glyphs advance about 2 x 32 = 64.
        Assert.InRange(result.PreferredWidth, 0.9f * 64, 1.1f * 64);
        Assert.InRange(result.PreferredHeight, 32f, 1.5f * 32);
        Assert.Equal((1, 1), (result.LineCount, result.VisibleLineCount));
    }

    /// <summary>
    /// The last pair has equal lengths: its width must come from the glyphs and not from the number
    /// of characters.
    /// </summary>
    [Theory]
    [InlineData("abc", "abcd")]
    [InlineData("中", "中文")]
    [InlineData("Hello", "Hello 世界")]
    [InlineData("ii", "WW")]
    public void ALongerStringIsWider(string shorter, string longer)
    {
        var settings = Settings();

        Assert.True(_generator.Generate(longer, settings).PreferredWidth > _generator.Generate(shorter, settings).PreferredWidth);
    }

    [Fact]
    public void KerningFromTheFontPullsAvTogether()
    {
        var width = _generator.Generate("AV", Settings(100)).PreferredWidth;

        // Without kerning the width would be the sum of both advances. The extra 1 keeps a
        // rounding difference from passing as kerning.
        Assert.True(width < _font.GetAdvance('A', 100) + _font.GetAdvance('V', 100) - 1);
    }

    [Fact]
    public void ALongChineseLineWrapsInANarrowBoxAndItsHeightGrows()
    {
        var text = string.Concat(Enumerable.Repeat("中文汉字测", 4));
        var oneLine = _generator.Generate(text, Settings(20, 1000, 1000));

        // The 20 glyphs are about 20 wide each, so a width of 110 holds five but not six, which
        // makes four lines.
        var wrapped = _generator.Generate(text, Settings(20, 110, 1000));

        var metrics = _font.GetMetrics(20);
        Assert.Equal(4, wrapped.LineCount);
        // The first line counts from ascent to descent and each further line adds one line height.
        // Descent is negative, so subtracting it adds to the height.
        Assert.Equal(metrics.Ascent - metrics.Descent + 3 * metrics.LineHeight, wrapped.PreferredHeight, 2);
        Assert.True(wrapped.PreferredHeight > 3 * oneLine.PreferredHeight);
        // The preferred width is measured as if nothing wrapped, so the narrow box does not change
        // it.
        Assert.Equal(oneLine.PreferredWidth, wrapped.PreferredWidth);
        Assert.Equal(20, wrapped.Quads.Count);
        // The box is 110 wide around a centred pivot, so its right edge is at 55.
        Assert.All(wrapped.Quads, q => Assert.InRange(q.Position.XMax, -55f, 55f));
    }

    [Fact]
    public void LatinWrapsAtSpacesAndTheNextLineStartsAtTheLeftEdge()
    {
        // The extra unit makes sure the first two words fit, while "again" does not.
        var width = _generator.Generate("hello world", Settings()).PreferredWidth + 1;

        var result = _generator.Generate("hello world again", Settings(20, width));

        Assert.Equal(2, result.LineCount);
        var h = result.Quads[0];
        // Spaces produce no quad, so the ten letters of "hello world" take indices 0 to 9 and
        // index 10 is the first letter of "again".
        var a = result.Quads[10];
        Assert.True(a.Position.YMax < h.Position.YMin, "'again' is on the second line");
        // The two letters may have different gaps before their strokes, so their left edges need
        // not match exactly.
        Assert.InRange(a.Position.XMin - h.Position.XMin, -3f, 3f);
    }

    [Fact]
    public void AWordLongerThanTheLineBreaksByCharacter()
    {
        // There is no space to break at, so the line has to break between letters. The wide range
        // of line counts allows for different fonts.
        var result = _generator.Generate("abcdefghijklmnopqrstuvwxyz", Settings(20, 60));

        Assert.InRange(result.LineCount, 4, 13);
        Assert.Equal(26, result.Quads.Count);
        Assert.All(result.Quads, q => Assert.InRange(q.Position.XMax, -30f, 30.5f));
    }

    [Fact]
    public void ClosingPunctuationNeverStartsALine()
    {
        var width = 4 * _font.GetAdvance('中', 20) + 5;

        var result = _generator.Generate("中文中文。", Settings(20, width));

        Assert.Equal(2, result.LineCount);
        var quads = result.Quads;
        // Glyph boxes on one line differ in height, so sharing a line is tested as vertical
        // overlap and not as equal positions.
        Assert.True(quads[2].Position.YMin < quads[0].Position.YMax && quads[2].Position.YMax > quads[0].Position.YMin, "the third glyph stays on line 1");
        Assert.True(quads[3].Position.YMax < quads[0].Position.YMin, "the second 文 moves down with 。");
    }

    /// <summary>
    /// A trailing newline opens an empty line that still counts, so "a\n" has two, and \r\n is one
    /// break.
    /// </summary>
    [Theory]
    [InlineData("ab\ncd", 2)]
    [InlineData("a\n", 2)]
    [InlineData("\n\n", 3)]
    [InlineData("a\r\nb", 2)]
    [InlineData("one line", 1)]
    public void NewlinesBreakLines(string text, int lines)
    {
        // Overflow switches wrapping off, so the newlines alone decide the count.
        var settings = Settings() with { HorizontalOverflow = HorizontalWrapMode.Overflow };

        var result = _generator.Generate(text, settings);

        var metrics = _font.GetMetrics(20);
        Assert.Equal(lines, result.LineCount);
        Assert.Equal(metrics.Ascent - metrics.Descent + (lines - 1) * metrics.LineHeight, result.PreferredHeight, 2);
    }

    [Fact]
    public void TheLineAfterANewlineIsOneLineHeightLower()
    {
        var result = _generator.Generate("中\n中", Settings() with { LineSpacing = 1.5f });

        // The same glyph on both lines has the same offset from its baseline, so the difference in
        // Y is the distance between baselines.
        var drop = result.Quads[0].Position.Y - result.Quads[1].Position.Y;
        var expected = _font.GetMetrics(20).LineHeight * 1.5f;
        Assert.InRange(drop, expected - 1, expected + 1);
        Assert.Equal(result.Quads[0].Position.X, result.Quads[1].Position.X);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, -1, 1)]
    [InlineData(TextAnchor.UpperCenter, 0, 1)]
    [InlineData(TextAnchor.UpperRight, 1, 1)]
    [InlineData(TextAnchor.MiddleLeft, -1, 0)]
    [InlineData(TextAnchor.MiddleCenter, 0, 0)]
    [InlineData(TextAnchor.MiddleRight, 1, 0)]
    [InlineData(TextAnchor.LowerLeft, -1, -1)]
    [InlineData(TextAnchor.LowerCenter, 0, -1)]
    [InlineData(TextAnchor.LowerRight, 1, -1)]
    public void AlignmentMovesTheGlyphsInTheBox(TextAnchor alignment, int xSide, int ySide)
    {
        var bounds = Bounds(_generator.Generate("中文 ab", Settings() with { Alignment = alignment }));

        Assert.Equal(xSide, Side(bounds.Center.X, 150f));
        Assert.Equal(ySide, Side(bounds.Center.Y, 100f));
    }

    /// <summary>
    /// Gives 1 or -1 past the limit and 0 within 12 of the middle. Anything between becomes 99,
    /// which matches no expected side and fails the test.
    /// </summary>
    private static int Side(float value, float limit) => value > limit ? 1 : value < -limit ? -1 : Math.Abs(value) < 12 ? 0 : 99;

    [Fact]
    public void UpperLeftAndLowerRightTouchTheirCorners()
    {
        var metrics = _font.GetMetrics(20);

        var upperLeft = Bounds(_generator.Generate("中文", Settings()));
        var lowerRight = Bounds(_generator.Generate("中文", Settings() with { Alignment = TextAnchor.LowerRight }));

        Assert.InRange(upperLeft.XMin, -200f, -196f);
        // The glyph tops lie between the baseline, one ascent below the box top, and the top
        // itself.
        Assert.InRange(upperLeft.YMax, 150f - metrics.Ascent, 150f);
        Assert.InRange(lowerRight.XMax, 196f, 200f);
        // Descent is negative, so the upper bound is the baseline of the last line, a little above
        // the box bottom.
        Assert.InRange(lowerRight.YMin, -150f, -150f - metrics.Descent);
    }

    [Fact]
    public void PositionsAreRelativeToThePivot()
    {
        var centred = _generator.Generate("中文 ab", Settings());
        var fromCorner = _generator.Generate("中文 ab", Settings() with { Pivot = Vector2.Zero });

        // Zip stops at the shorter list, so equal counts are checked first.
        Assert.Equal(centred.Quads.Count, fromCorner.Quads.Count);
        Assert.All(centred.Quads.Zip(fromCorner.Quads), pair =>
            Assert.Equal(pair.First.Position.Position + new Vector2(200, 150), pair.Second.Position.Position));
    }

    [Theory]
    [InlineData(VerticalWrapMode.Truncate, 2)]
    [InlineData(VerticalWrapMode.Overflow, 5)]
    public void TruncateDropsTheLinesBelowTheBox(VerticalWrapMode mode, int visible)
    {
        var metrics = _font.GetMetrics(20);
        // Exactly two lines with one unit to spare, so rounding cannot drop the second.
        var twoLines = metrics.Ascent - metrics.Descent + metrics.LineHeight + 1;

        var result = _generator.Generate("一\n二\n三\n四\n五", Settings(20, 400, twoLines) with { VerticalOverflow = mode });

        Assert.Equal((5, visible), (result.LineCount, result.VisibleLineCount));
        Assert.Equal(visible, result.Quads.Count);
        // The preferred height covers the five lines even when three are cut, so a caller can size
        // a box from it.
        Assert.Equal(metrics.Ascent - metrics.Descent + 4 * metrics.LineHeight, result.PreferredHeight, 2);
    }

    [Fact]
    public void HorizontalOverflowKeepsOneLineInANarrowBox()
    {
        var result = _generator.Generate("中文汉字测试中文汉字测试", Settings(20, 50) with { HorizontalOverflow = HorizontalWrapMode.Overflow });

        Assert.Equal(1, result.LineCount);
        // Twelve glyphs of about 20 make some 240 units, far beyond the 50 wide box.
        Assert.True(Bounds(result).Width > 200);
    }

    [Fact]
    public void ARectSizedToThePreferredWidthDoesNotWrap()
    {
        const string text = "Tap the board, 然后 collect ★ rewards!";
        var preferred = _generator.Generate(text, Settings()).PreferredWidth;

        // A box sized from the measured width must take the text back on one line, so measuring
        // and wrapping have to agree to within rounding. Two units less forces a break.
        Assert.Equal(1, _generator.Generate(text, Settings(20, preferred)).LineCount);
        Assert.Equal(2, _generator.Generate(text, Settings(20, preferred - 2)).LineCount);
    }

    [Fact]
    public void MissingGlyphsRenderAsNothing()
    {
        // Both extra code points are private-use ones. The first takes two chars in a C# string
        // and must be skipped as a pair, adding neither a quad nor width.
        var withMissing = _generator.Generate("中\U0010FFF0文\uE000", Settings());
        var plain = _generator.Generate("中文", Settings());

        Assert.Equal(2, withMissing.Quads.Count);
        Assert.Equal(plain.PreferredWidth, withMissing.PreferredWidth);
    }

    [Theory]
    [InlineData("", 20, true)]
    [InlineData(null, 20, true)]
    [InlineData("中文", 0, true)]
    [InlineData("中文", 20, false)]
    public void NoTextNoSizeOrNoFontGivesTheEmptyResult(string? text, int size, bool withFont)
    {
        var settings = Settings(size) with { Font = withFont ? _font : null };

        // Null and empty text, size 0 and a missing font lead to the one shared Empty instance,
        // not merely to an equal result.
        Assert.Same(TextLayoutResult.Empty, _generator.Generate(text, settings));
    }

    [Fact]
    public void AScaleFactorRasterisesFinerGlyphsOfTheSameCanvasSize()
    {
        var normal = _generator.Generate("中", Settings());
        var sharp = _generator.Generate("中", Settings() with { ScaleFactor = 2 });

        var a = normal.Quads[0];
        var b = sharp.Quads[0];
        Assert.InRange(b.Position.Width - a.Position.Width, -1f, 1f);
        // At scale 2 the glyph is rasterised with twice the pixels, while its size in canvas units
        // stays within one unit of the normal one.
        Assert.InRange(b.PixelRect.Width, 2 * b.Position.Width - 0.01f, 2 * b.Position.Width + 0.01f);
        Assert.InRange(sharp.PreferredWidth - normal.PreferredWidth, -1f, 1f);
    }

    [Fact]
    public void UvRectsPointInsideTheAtlasPage()
    {
        var result = _generator.Generate("中文 UI 文本", Settings(30));

        Assert.All(result.Quads, q =>
        {
            Assert.Same(_font.Atlas.Pages[0], q.Texture);
            Assert.True(q.UvRect.XMin >= 0 && q.UvRect.YMin >= 0 && q.UvRect.XMax <= 1 && q.UvRect.YMax <= 1);
            // No scale factor is set here, so one atlas pixel matches one canvas unit.
            Assert.Equal(q.PixelRect.Width, q.Position.Width);
        });
    }
}
