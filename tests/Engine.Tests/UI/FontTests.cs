/*
 * Checks font loading, metrics, glyph lookup and the shared default font against an installed font
 * collection, and the error reports for files and bytes that cannot be used. RequireInstalledPath
 * and RequireInstalled hand out the path and one shared font, found and loaded on first use; the
 * glyph atlas tests use them too. Failed loads are expected to return null and log exactly one
 * entry, read from the test host's console. The default font is static state, so Dispose resets it
 * after each test.
 */
using Engine.Core;
using Engine.Testing;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class FontTests : IDisposable
{
    /// <summary>
    /// Static and lazy: xUnit makes a new instance of the class for each test, but the search and
    /// the load run once.
    /// </summary>
    private static readonly Lazy<string?> _installedPath = new(DefaultFontLocator.Find);
    private static readonly Lazy<Font?> _installed = new(() => _installedPath.Value is { } path ? Font.Load(path) : null);

    private readonly TestHost _t = new();

    public void Dispose()
    {
        // One test points Font.DefaultPath at a missing file; without the reset that static
        // setting would carry over into later tests.
        Font.ResetDefault();
        _t.Dispose();
    }

    /// <summary>The path of the installed UI font; fails (never skips) when the package is missing.</summary>
    internal static string RequireInstalledPath() =>
        _installedPath.Value ?? throw new Xunit.Sdk.XunitException(
            "WenQuanYi Micro Hei is not installed: install the Debian package fonts-wqy-microhei (./test does, from scripts/apt-packages.txt)");

    /// <summary>One shared instance of the installed UI font (face 0).</summary>
    internal static Font RequireInstalled()
    {
        // Called for its exception: a missing package is then reported as such, and not as a font
        // that did not load.
        RequireInstalledPath();
        return _installed.Value ?? throw new Xunit.Sdk.XunitException("the installed wqy-microhei.ttc did not load");
    }

    [Fact]
    public void FaceZeroOfTheInstalledCollectionLoadsWithChineseAndLatinGlyphs()
    {
        var path = RequireInstalledPath();
        Assert.EndsWith(".ttc", path, StringComparison.OrdinalIgnoreCase);

        // Loaded afresh instead of using the shared font, so that anything the load logs reaches
        // this test's console.
        var font = Font.Load(path);

        Assert.NotNull(font);
        Assert.Equal((0, "wqy-microhei"), (font.FaceIndex, font.Name));
        Assert.True(font.HasGlyph('中') && font.HasGlyph('文') && font.HasGlyph('A') && font.HasGlyph('★'));
        Assert.Empty(_t.Console.Entries);
    }

    /// <summary>
    /// The bounds are shares of the pixel size, since exact metrics depend on the font. At size 32
    /// the ascent must lie between 22.4 and 35.2, and the descent, which is negative, between -12.8
    /// and -1.6.
    /// </summary>
    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(48)]
    public void MetricsScaleWithThePixelSize(int size)
    {
        var metrics = RequireInstalled().GetMetrics(size);

        Assert.InRange(metrics.Ascent, 0.7f * size, 1.1f * size);
        Assert.InRange(metrics.Descent, -0.4f * size, -0.05f * size);
        Assert.InRange(metrics.LineGap, 0f, 0.5f * size);
        Assert.InRange(metrics.LineHeight, 1f * size, 1.6f * size);
        // Scaling is linear: the ascent at 48 is three times that at 16, to three decimals.
        Assert.Equal(RequireInstalled().GetMetrics(16).Ascent * size / 16f, metrics.Ascent, 3);
    }

    [Fact]
    public void MissingGlyphsHaveNoAdvanceAndKerningComesFromTheFont()
    {
        var font = RequireInstalled();

        Assert.False(font.HasGlyph(0x10FFF0));
        Assert.Equal(0f, font.GetAdvance(0x10FFF0, 20));
        // A Chinese glyph is as wide as the pixel size, here 20.
        Assert.Equal(20f, font.GetAdvance('中', 20), 1);
        Assert.True(font.GetKerning('A', 'V', 100) < 0, "the font kerns A and V together");
        Assert.Equal(0f, font.GetKerning('中', 0x10FFF0, 100));
    }

    [Fact]
    public void AMissingFileGivesNullAndOneErrorLineNamingThePath()
    {
        // The random part of the name makes sure that no such file exists.
        var path = Path.Combine(Path.GetTempPath(), "no-such-font-" + Guid.NewGuid().ToString("N") + ".ttf");

        Assert.Null(Font.Load(path));

        var error = Assert.Single(_t.Console.Entries);
        Assert.Equal(LogType.Error, error.Type);
        Assert.Contains(path, error.Message);
        Assert.Contains("not found", error.Message);
    }

    /// <summary>
    /// Each case fails for a different reason. Face indices start at 0, so asking a collection of
    /// one face for face 1 is already out of range, and a file with a single face refuses index 2.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, 0, "too short")]
    [InlineData(new byte[] { (byte)'t', (byte)'t', (byte)'c', (byte)'f', 0, 1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 16 }, 1, "face 1 asked for but the collection has 1")]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, 2, "single face")]
    [InlineData(new byte[] { 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9 }, 0, "unrecognised magic")]
    public void MalformedBytesGiveNullAndOneErrorLine(byte[] data, int face, string cause)
    {
        Assert.Null(Font.FromBytes(data, "bundle/font.ttf", face));

        var error = Assert.Single(_t.Console.Entries);
        Assert.Contains("'bundle/font.ttf'", error.Message);
        Assert.Contains(cause, error.Message);
    }

    [Fact]
    public void AFaceIndexPastTheInstalledCollectionIsRefused()
    {
        Assert.Null(Font.Load(RequireInstalledPath(), 7));

        Assert.Contains("face 7 asked for", Assert.Single(_t.Console.Errors).Message);
    }

    [Fact]
    public void TheDefaultFontIsTheInstalledFaceLoadedOnce()
    {
        RequireInstalledPath();

        var first = Font.Default;

        Assert.NotNull(first);
        Assert.Same(first, Font.Default);
        Assert.True(first.HasGlyph('汉'));
    }

    [Fact]
    public void ADefaultPathThatIsMissingGivesOneErrorAndNoFont()
    {
        Font.DefaultPath = "/nonexistent/fonts/wqy-microhei.ttc";

        Assert.Null(Font.Default);
        // The second read must not try again: the console below holds a single entry for both.
        Assert.Null(Font.Default);

        Assert.Contains("/nonexistent/fonts/wqy-microhei.ttc", Assert.Single(_t.Console.Entries).Message);
        // A null font yields a result without quads, not an exception.
        var nothing = new TextGenerator().Generate("中文", new TextSettings { Font = Font.Default, Size = new(100, 100) });
        Assert.Empty(nothing.Quads);
    }
}
