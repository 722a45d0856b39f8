using System.Runtime.InteropServices;
using Engine.Core;
using StbTrueTypeSharp;

namespace Engine.UI;

/// <summary>
/// The glyphs of one font, rasterised once per (codepoint, pixel size) into alpha pages: textures with white RGB and
/// the coverage in A, drawn like any texture tinted by the vertex colour. A page starts at
/// <see cref="DefaultInitialSize"/> and doubles (keeping its glyphs where they are, so earlier quads stay valid) up to
/// <see cref="DefaultMaxSize"/>; then a new page starts. Every change bumps the page's <see cref="Texture2D.Version"/>.
/// Main thread only.
/// </summary>
public sealed class GlyphAtlas
{
    /// <summary>The side of a new page, in pixels.</summary>
    public const int DefaultInitialSize = 512;

    /// <summary>The largest side a page grows to (mobile texture limits).</summary>
    public const int DefaultMaxSize = 4096;

    // Empty pixels between glyphs, so bilinear sampling never bleeds a neighbour in.
    private const int Padding = 1;

    // White with no coverage (bytes FF FF FF 00): filtering at glyph edges then only fades alpha, never darkens the tint.
    private const uint EmptyTexel = 0x00FFFFFFu;

    private readonly Font _font;
    private readonly int _initialSize;
    private readonly int _maxSize;
    private readonly List<Page> _pages = new();
    private readonly List<Texture2D> _textures = new();
    private readonly Dictionary<long, AtlasGlyph> _glyphs = new();
    private readonly StbTrueType.stbtt_bakedchar[] _baked = new StbTrueType.stbtt_bakedchar[1];
    private byte[] _scratch = Array.Empty<byte>();
    private bool _warnedOversize;

    internal GlyphAtlas(Font font, int initialSize = DefaultInitialSize, int maxSize = DefaultMaxSize)
    {
        if (initialSize <= 0 || maxSize < initialSize)
        {
            throw new ArgumentOutOfRangeException(nameof(initialSize), $"page sizes {initialSize}..{maxSize} are not valid");
        }
        _font = font;
        _initialSize = initialSize;
        _maxSize = maxSize;
    }

    /// <summary>The pages made so far, oldest first.</summary>
    public IReadOnlyList<Texture2D> Pages => _textures;

    /// <summary>How many (codepoint, size) entries the atlas holds, blank and missing glyphs included.</summary>
    public int GlyphCount => _glyphs.Count;

    /// <summary>How many glyphs have been rasterised so far (each entry at most once).</summary>
    internal int RasterisedCount { get; private set; }

    /// <summary>True when the codepoint is already in the atlas at that pixel size.</summary>
    public bool Contains(int codepoint, int pixelSize) => _glyphs.ContainsKey(KeyOf(codepoint, pixelSize));

    /// <summary>Rasterises every glyph of <paramref name="text"/> at the pixel size that is not in the atlas yet.</summary>
    public void RequestCharacters(string text, int pixelSize)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var rune in text.EnumerateRunes())
        {
            GetGlyph(rune.Value, pixelSize);
        }
    }

    /// <summary>The glyph at a pixel size, rasterised and placed on first request.</summary>
    internal AtlasGlyph GetGlyph(int codepoint, int pixelSize)
    {
        var key = KeyOf(codepoint, pixelSize);
        if (!_glyphs.TryGetValue(key, out var glyph))
        {
            glyph = Rasterise(codepoint, pixelSize);
            _glyphs[key] = glyph;
        }
        return glyph;
    }

    /// <summary>The texture of a page index.</summary>
    internal Texture2D PageTexture(int page) => _textures[page];

    /// <summary>Frees every page (the font was destroyed); later requests start again.</summary>
    internal void ReleasePages()
    {
        foreach (var texture in _textures)
        {
            texture.Release();
        }
        _pages.Clear();
        _textures.Clear();
        _glyphs.Clear();
    }

    private static long KeyOf(int codepoint, int pixelSize) => ((long)pixelSize << 32) | (uint)codepoint;

    private AtlasGlyph Rasterise(int codepoint, int pixelSize)
    {
        var glyphIndex = _font.GlyphIndexOf(codepoint);
        if (glyphIndex == 0)
        {
            // Missing from the face: nothing to draw and no advance.
            return new AtlasGlyph(0, 0f, -1, 0, 0, 0, 0, 0, 0);
        }
        var advance = _font.AdvanceUnits(glyphIndex) * _font.ScaleFor(pixelSize);
        if (!TryBake(codepoint, pixelSize, advance, out var scratchWidth))
        {
            return new AtlasGlyph(glyphIndex, advance, -1, 0, 0, 0, 0, 0, 0);
        }
        RasterisedCount++;
        var baked = _baked[0];
        var width = baked.x1 - baked.x0;
        var height = baked.y1 - baked.y0;
        var offsetX = (int)baked.xoff;
        var offsetY = (int)baked.yoff;
        if (width == 0 || height == 0)
        {
            return new AtlasGlyph(glyphIndex, advance, -1, 0, 0, 0, 0, offsetX, offsetY);
        }
        if (!TryPlace(width, height, out var pageIndex, out var x, out var y))
        {
            if (!_warnedOversize)
            {
                _warnedOversize = true;
                EngineConsole.LogWarning($"Font '{_font.Name}': a glyph of {width}x{height} px does not fit a {_maxSize} px atlas page; it is not drawn");
            }
            return new AtlasGlyph(glyphIndex, advance, -1, 0, 0, 0, 0, offsetX, offsetY);
        }
        var texture = _textures[pageIndex];
        var pixels = texture.Pixels;
        for (var row = 0; row < height; row++)
        {
            var source = (baked.y0 + row) * scratchWidth + baked.x0;
            var target = ((y + row) * texture.Width + x) * 4 + 3;
            for (var column = 0; column < width; column++, target += 4)
            {
                pixels[target] = _scratch[source + column];
            }
        }
        texture.Apply();
        return new AtlasGlyph(glyphIndex, advance, pageIndex, x, y, width, height, offsetX, offsetY);
    }

    /// <summary>Rasterises into the scratch buffer, retrying with a larger one for an unusually big glyph.</summary>
    private bool TryBake(int codepoint, int pixelSize, float advance, out int scratchWidth)
    {
        // The baker wraps a glyph wider than its buffer into the next rows, so leave far more width than any glyph needs.
        var height = pixelSize * 2 + 8;
        scratchWidth = Math.Max(pixelSize * 4, (int)MathF.Ceiling(advance) * 2) + 16;
        for (var attempt = 0; attempt < 3; attempt++, height *= 2, scratchWidth *= 2)
        {
            var length = scratchWidth * height;
            if (_scratch.Length < length)
            {
                _scratch = new byte[length];
            }
            if (_font.Bake(codepoint, pixelSize, _scratch, scratchWidth, height, _baked)
                && _baked[0].x1 - _baked[0].x0 + 2 < scratchWidth)
            {
                return true;
            }
        }
        return false;
    }

    private bool TryPlace(int width, int height, out int pageIndex, out int x, out int y)
    {
        x = y = 0;
        pageIndex = _pages.Count - 1;
        if (width + 2 * Padding > _maxSize || height + 2 * Padding > _maxSize)
        {
            return false;
        }
        if (pageIndex < 0)
        {
            pageIndex = AddPage();
        }
        while (true)
        {
            var texture = _textures[pageIndex];
            if (_pages[pageIndex].TryPlace(width, height, texture.Width, texture.Height, out x, out y))
            {
                return true;
            }
            if (texture.Width < _maxSize)
            {
                var side = Math.Min(texture.Width * 2, _maxSize);
                texture.GrowKeepingTopLeft(side, side, EmptyTexel);
            }
            else
            {
                pageIndex = AddPage();
            }
        }
    }

    private int AddPage()
    {
        var texture = new Texture2D(_initialSize, _initialSize, $"{_font.Name} glyphs {_textures.Count}");
        MemoryMarshal.Cast<byte, uint>(texture.Pixels.AsSpan()).Fill(EmptyTexel);
        texture.Apply();
        _textures.Add(texture);
        _pages.Add(new Page());
        return _pages.Count - 1;
    }

    /// <summary>Shelf packing: rows of glyphs of similar height, filled left to right, top to bottom.</summary>
    private sealed class Page
    {
        private readonly List<Shelf> _shelves = new();
        private int _nextShelfY = Padding;

        public bool TryPlace(int width, int height, int pageWidth, int pageHeight, out int x, out int y)
        {
            var best = -1;
            for (var i = 0; i < _shelves.Count; i++)
            {
                var shelf = _shelves[i];
                // A shelf much taller than the glyph would waste its height; open a new one instead.
                if (shelf.Height >= height && shelf.Height <= height * 2 + 2 && shelf.NextX + width + Padding <= pageWidth
                    && (best < 0 || shelf.Height < _shelves[best].Height))
                {
                    best = i;
                }
            }
            if (best < 0 && _nextShelfY + height + Padding <= pageHeight && Padding + width + Padding <= pageWidth)
            {
                _shelves.Add(new Shelf(_nextShelfY, height, Padding));
                _nextShelfY += height + Padding;
                best = _shelves.Count - 1;
            }
            if (best < 0)
            {
                x = y = 0;
                return false;
            }
            var chosen = _shelves[best];
            x = chosen.NextX;
            y = chosen.Y;
            _shelves[best] = chosen with { NextX = chosen.NextX + width + Padding };
            return true;
        }
    }

    private readonly record struct Shelf(int Y, int Height, int NextX);
}
