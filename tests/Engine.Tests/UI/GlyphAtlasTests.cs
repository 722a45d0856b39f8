/*
 * Checks how GlyphAtlas rasterises glyphs, packs them into pages, grows those pages and opens new
 * ones. The tests request characters from the installed font and then look at the counters, page
 * sizes and raw pixels. Coverage reads back the alpha that a quad's UV rect points at, which lets
 * a test compare the same glyph before and after its page has grown.
 */
using Engine.Testing;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class GlyphAtlasTests : IDisposable
{
    /// <summary>
    /// Supplies many different characters. A repeated one at the same size takes no new space, so
    /// filling pages needs variety, not length.
    /// </summary>
    private const string Hanzi = "的一是不了人我在有他这中大来上国个到说们为子和你地出道也时年得就那要下以生会自着去之过家学对可她里后小么心多天而能好都然没日于起还发成事只作当想看文无开手十用主行方又如前所本见经头面公同三已老从动两长知民样现分将外但身些与高意进把法此实回二理美点月明其种声全工己话儿者向情部正名定女问力机给等几很业最间新什打便位因重被走电四第门相次东政海口使教西再平真听世气信北少关并内加化由却代军产入先山五太水万市眼体别处总才场师书比住员九笑性通目华报立马命张活难神数件安表原车白应路期叫死常提感金何更反合放做系计或司利受光王果亲界及今京务制解各任至清物台象记边共风战干接它许八特觉望直服毛林题建南度统色字请交爱让";

    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void EachGlyphIsRasterisedOncePerPixelSize()
    {
        var atlas = new GlyphAtlas(FontTests.RequireInstalled());

        atlas.RequestCharacters("中中文", 24);
        atlas.RequestCharacters("文中", 24);
        // Read before the request at size 25, because the counters add up over the atlas's life.
        // Here they are 2 for 中 and 文; the new size makes a third glyph.
        var atOneSize = (atlas.GlyphCount, atlas.RasterisedCount);
        atlas.RequestCharacters("中", 25);

        Assert.Equal((2, 2), atOneSize);
        Assert.Equal((3, 3), (atlas.GlyphCount, atlas.RasterisedCount));
        Assert.True(atlas.Contains('中', 25) && !atlas.Contains('中', 26));
    }

    [Fact]
    public void PagesAreWhiteWithTheCoverageInAlphaAndChangesBumpTheVersion()
    {
        var atlas = new GlyphAtlas(FontTests.RequireInstalled());
        atlas.RequestCharacters("中", 40);
        var page = Assert.Single(atlas.Pages);
        var version = page.Version;

        atlas.RequestCharacters("国", 40);
        atlas.RequestCharacters("国", 40);

        // Two requests for 国 raise the version by one: the second finds the glyph present and
        // changes nothing.
        Assert.Equal(version + 1, page.Version);
        Assert.Equal((GlyphAtlas.DefaultInitialSize, GlyphAtlas.DefaultInitialSize), (page.Width, page.Height));
        // A pixel is four bytes with alpha last, so index % 4 == 3 picks the coverage and the
        // other three bytes stay 255.
        var alphas = page.Pixels.Where((_, i) => i % 4 == 3).ToArray();
        Assert.Contains(alphas, a => a == 255);
        Assert.All(page.Pixels.Where((_, i) => i % 4 != 3), b => Assert.Equal(255, b));
        // Two glyphs of about 40×40 px cover a small part of a 512² page.
        Assert.InRange(alphas.Count(a => a > 0), 400, 4000);
    }

    [Fact]
    public void GrowthKeepsQuadsMadeEarlierPointingAtTheirGlyph()
    {
        // Small limits force both steps: the page first grows from 64 to 256, then further pages
        // open.
        var atlas = new GlyphAtlas(FontTests.RequireInstalled(), initialSize: 64, maxSize: 256);
        var glyph = atlas.GetGlyph('中', 24);
        var quad = new GlyphQuad(default, atlas.PageTexture(glyph.Page), glyph.X, glyph.Y, glyph.Width, glyph.Height, Engine.Core.Color.White);
        var before = Coverage(quad);

        atlas.RequestCharacters(Hanzi, 24);

        var first = atlas.Pages[0];
        Assert.True(atlas.Pages.Count > 1, "the glyphs overflow one 256² page");
        Assert.Equal((256, 256), (first.Width, first.Height));
        Assert.All(atlas.Pages, p => Assert.True(p.Width <= 256 && p.Height <= 256));
        // The quad's UV rect has to follow the page's size. A glyph at x = 16 has u = 0.25 on a
        // 64-wide page; kept at 0.25, it would point at x = 64 once the page is 256 wide.
        Assert.Equal(before, Coverage(quad));
        // Guards against comparing two blank areas, which would be equal as well.
        Assert.Contains(before, a => a > 200);
    }

    [Fact]
    public void PagesNeverGrowPastFourThousandAndNinetySix()
    {
        var atlas = new GlyphAtlas(FontTests.RequireInstalled());

        // Glyphs of about 500 px: some 64 fill a 4096² page, so 120 need more pages.
        atlas.RequestCharacters(Hanzi[..120], 512);

        // Eight glyphs of 500 px fit across 4096, so 64 to a page and two pages for 120; the third
        // allows for looser packing.
        Assert.InRange(atlas.Pages.Count, 2, 3);
        Assert.Equal((4096, 4096), (atlas.Pages[0].Width, atlas.Pages[0].Height));
        Assert.All(atlas.Pages, p => Assert.True(p.Width <= GlyphAtlas.DefaultMaxSize && p.Height <= GlyphAtlas.DefaultMaxSize));
    }

    [Fact]
    public void MissingAndBlankGlyphsTakeNoSpace()
    {
        var atlas = new GlyphAtlas(FontTests.RequireInstalled());

        var missing = atlas.GetGlyph(0x10FFF0, 30);
        var space = atlas.GetGlyph(' ', 30);

        Assert.False(missing.HasBitmap || space.HasBitmap);
        Assert.Equal(0f, missing.Advance);
        Assert.True(space.Advance > 0);
        // Neither glyph has pixels, so not even a first page is made.
        Assert.Empty(atlas.Pages);
    }

    /// <summary>The alpha under a quad's UV rect, read from its page as it is now.</summary>
    private static byte[] Coverage(GlyphQuad quad)
    {
        var page = quad.Texture;
        var uv = quad.UvRect;
        // Rounding undoes the small float error left by dividing pixel positions by the page size.
        var x0 = (int)MathF.Round(uv.X * page.Width);
        // UV y runs upwards while pixel rows run down from the top. On a 64-high page, a glyph
        // whose top is row 10 has YMax = 54 / 64, and 64 - 54 gives 10 back.
        var yTop = page.Height - (int)MathF.Round(uv.YMax * page.Height);
        var w = (int)MathF.Round(uv.Width * page.Width);
        var h = (int)MathF.Round(uv.Height * page.Height);
        var result = new byte[w * h];
        for (var row = 0; row < h; row++)
        {
            for (var column = 0; column < w; column++)
            {
                result[row * w + column] = page.Pixels[((yTop + row) * page.Width + x0 + column) * 4 + 3];
            }
        }
        return result;
    }
}
