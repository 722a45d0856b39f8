using System.Buffers.Binary;
using Engine.Core;
using StbTrueTypeSharp;

namespace Engine.UI;

/// <summary>
/// A TrueType face read with StbTrueTypeSharp (a face of a .ttc collection or a plain .ttf/.otf): metrics, glyph
/// lookup, kerning and the glyph atlas text is drawn from. Glyphs the face does not have render as nothing.
/// Use fonts on the main thread; <see cref="Load"/> and <see cref="FromBytes"/> may run on any thread.
/// </summary>
public sealed class Font : EngineObject
{
    private static readonly object _defaultGate = new();
    private static Font? _default;
    private static bool _defaultLoaded;

    private readonly byte[] _data;
    private readonly int _faceOffset;
    private readonly int _hmtx;
    private readonly int _numberOfHMetrics;
    private readonly short _ascent;
    private readonly short _descent;
    private readonly short _lineGap;
    private readonly Dictionary<int, int> _glyphIndices = new();
    private readonly Dictionary<long, int> _kerning = new();
    private StbTrueType.stbtt_fontinfo? _info;
    private GlyphAtlas? _atlas;

    private Font(string name, byte[] data, int faceIndex, int faceOffset, StbTrueType.stbtt_fontinfo info)
    {
        Name = name;
        FaceIndex = faceIndex;
        _data = data;
        _faceOffset = faceOffset;
        _info = info;
        UnitsPerEm = ReadU16(info.head + 18);
        _ascent = ReadI16(info.hhea + 4);
        _descent = ReadI16(info.hhea + 6);
        _lineGap = ReadI16(info.hhea + 8);
        _numberOfHMetrics = ReadU16(info.hhea + 34);
        _hmtx = info.hmtx;
    }

    /// <summary>
    /// The setting that overrides where <see cref="Default"/> is read from. When null or empty the face is looked up with
    /// fc-match ("WenQuanYi Micro Hei"), then under /usr/share/fonts (wqy-microhei.ttc). Set it before first use.
    /// </summary>
    public static string? DefaultPath { get; set; }

    /// <summary>
    /// The UI font (face 0 of WenQuanYi Micro Hei), found and loaded once on first use. Null, after one error line naming
    /// what was looked for, when it is not installed; text with a null font renders as nothing.
    /// </summary>
    public static Font? Default
    {
        get
        {
            lock (_defaultGate)
            {
                if (!_defaultLoaded)
                {
                    _defaultLoaded = true;
                    var path = string.IsNullOrEmpty(DefaultPath) ? DefaultFontLocator.Find() : DefaultPath;
                    _default = path is null ? null : Load(path);
                }
                return _default;
            }
        }
    }

    /// <inheritdoc />
    public override string Name { get; set; }

    /// <summary>The face's index in its collection (0 for a plain font file).</summary>
    public int FaceIndex { get; }

    /// <summary>Font units per em; a font size of N pixels maps one em to N pixels.</summary>
    public int UnitsPerEm { get; }

    /// <summary>The atlas this font's glyphs are rasterised into, created on first use.</summary>
    public GlyphAtlas Atlas => _atlas ??= new GlyphAtlas(this);

    /// <summary>Reads a font file; a missing, unreadable or malformed file gives null and one error line naming the path.</summary>
    public static Font? Load(string path, int faceIndex = 0)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            var cause = e is FileNotFoundException or DirectoryNotFoundException ? "file not found" : "cannot read the file (" + e.Message + ")";
            EngineConsole.LogError($"Font '{path}' not loaded: {cause}");
            return null;
        }
        return FromBytes(data, path, faceIndex, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Reads a font from bytes (a .ttf, .otf or .ttc); malformed data gives null and one error line naming the source.</summary>
    public static Font? FromBytes(byte[] data, string source, int faceIndex = 0) =>
        FromBytes(data, source, faceIndex, source);

    /// <summary>Clears the cached <see cref="Default"/> and <see cref="DefaultPath"/> (test hook).</summary>
    public static void ResetDefault()
    {
        lock (_defaultGate)
        {
            _default = null;
            _defaultLoaded = false;
            DefaultPath = null;
        }
    }

    /// <summary>Ascent, descent and line gap at a pixel size (one em = <paramref name="pixelSize"/> pixels).</summary>
    public FontMetrics GetMetrics(float pixelSize)
    {
        var scale = ScaleFor(pixelSize);
        return new FontMetrics(_ascent * scale, _descent * scale, _lineGap * scale);
    }

    /// <summary>True when the face has a glyph for the codepoint.</summary>
    public bool HasGlyph(int codepoint) => GlyphIndexOf(codepoint) != 0;

    /// <summary>The horizontal advance of a codepoint in pixels; 0 for a missing glyph (it renders as nothing).</summary>
    public float GetAdvance(int codepoint, float pixelSize)
    {
        var glyph = GlyphIndexOf(codepoint);
        return glyph == 0 ? 0f : AdvanceUnits(glyph) * ScaleFor(pixelSize);
    }

    /// <summary>The kerning adjustment in pixels between two codepoints (negative pulls them together); 0 when none.</summary>
    public float GetKerning(int left, int right, float pixelSize) =>
        KerningUnits(GlyphIndexOf(left), GlyphIndexOf(right)) * ScaleFor(pixelSize);

    internal float ScaleFor(float pixelSize) => pixelSize / UnitsPerEm;

    /// <summary>The glyph index, 0 when missing (cached; the cmap walk is the slow part of a lookup).</summary>
    internal int GlyphIndexOf(int codepoint)
    {
        if (_info is null)
        {
            return 0;
        }
        if (!_glyphIndices.TryGetValue(codepoint, out var glyph))
        {
            glyph = StbTrueType.stbtt_FindGlyphIndex(_info, codepoint);
            _glyphIndices[codepoint] = glyph;
        }
        return glyph;
    }

    internal int AdvanceUnits(int glyph)
    {
        if (_numberOfHMetrics == 0)
        {
            return 0;
        }
        // Glyphs past the last long metric share its advance.
        var entry = Math.Min(glyph, _numberOfHMetrics - 1);
        return ReadU16(_hmtx + entry * 4);
    }

    internal int KerningUnits(int leftGlyph, int rightGlyph)
    {
        if (_info is null || leftGlyph == 0 || rightGlyph == 0)
        {
            return 0;
        }
        var key = ((long)leftGlyph << 32) | (uint)rightGlyph;
        if (!_kerning.TryGetValue(key, out var units))
        {
            units = StbTrueType.stbtt_GetGlyphKernAdvance(_info, leftGlyph, rightGlyph);
            _kerning[key] = units;
        }
        return units;
    }

    /// <summary>Rasterises one codepoint at the scale of <paramref name="pixelSize"/> into a scratch buffer.</summary>
    internal bool Bake(int codepoint, float pixelSize, byte[] pixels, int width, int height, StbTrueType.stbtt_bakedchar[] result)
    {
        // The baker scales by ascent − descent; this height makes its scale exactly pixelSize per em.
        var bakeHeight = pixelSize * (_ascent - _descent) / UnitsPerEm;
        return _info is not null && StbTrueType.stbtt_BakeFontBitmap(_data, _faceOffset, bakeHeight, pixels, width, height, codepoint, 1, result);
    }

    internal override void DestroyNow()
    {
        IsDestroyed = true;
        _atlas?.ReleasePages();
        _info?.Dispose();
        _info = null;
    }

    private static Font? FromBytes(byte[] data, string source, int faceIndex, string name)
    {
        if (!TryFindFace(data, faceIndex, out var offset, out var cause))
        {
            EngineConsole.LogError($"Font '{source}' not loaded: {cause}");
            return null;
        }
        StbTrueType.stbtt_fontinfo? info;
        try
        {
            info = StbTrueType.CreateFont(data, offset);
        }
        catch (Exception e)
        {
            EngineConsole.LogError($"Font '{source}' not loaded: face {faceIndex} is malformed ({e.Message})");
            return null;
        }
        if (info is null || info.head <= 0 || info.hhea <= 0 || info.hmtx <= 0 || info.hhea + 36 > data.Length || info.head + 20 > data.Length)
        {
            EngineConsole.LogError($"Font '{source}' not loaded: face {faceIndex} lacks the tables text needs (head, hhea, hmtx)");
            return null;
        }
        var font = new Font(name, data, faceIndex, offset, info);
        if (font.UnitsPerEm <= 0)
        {
            info.Dispose();
            EngineConsole.LogError($"Font '{source}' not loaded: face {faceIndex} has no units per em");
            return null;
        }
        return font;
    }

    /// <summary>Finds where a face starts: a .ttc lists its faces' offsets after the "ttcf" header.</summary>
    private static bool TryFindFace(byte[] data, int faceIndex, out int offset, out string cause)
    {
        offset = 0;
        cause = string.Empty;
        if (data is null || data.Length < 12)
        {
            cause = "not a TrueType/OpenType font (too short)";
            return false;
        }
        var span = data.AsSpan();
        if (span.StartsWith("ttcf"u8))
        {
            var count = BinaryPrimitives.ReadUInt32BigEndian(span.Slice(8, 4));
            if (faceIndex < 0 || faceIndex >= count || 12 + 4 * (faceIndex + 1) > data.Length)
            {
                cause = $"face {faceIndex} asked for but the collection has {count} face(s)";
                return false;
            }
            offset = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(span.Slice(12 + 4 * faceIndex, 4)), int.MaxValue);
        }
        else if (faceIndex != 0)
        {
            cause = $"face {faceIndex} asked for but the file holds a single face";
            return false;
        }
        if (offset + 12 > data.Length || !IsSfntVersion(BinaryPrimitives.ReadUInt32BigEndian(span.Slice(offset, 4))))
        {
            cause = "not a TrueType/OpenType font or collection (unrecognised magic bytes)";
            return false;
        }
        return true;
    }

    private static bool IsSfntVersion(uint tag) => tag is 0x00010000u or 0x74727565u /* true */ or 0x4F54544Fu /* OTTO */;

    private int ReadU16(int at) => at >= 0 && at + 2 <= _data.Length ? BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at, 2)) : 0;

    private short ReadI16(int at) => at >= 0 && at + 2 <= _data.Length ? BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at, 2)) : (short)0;
}
