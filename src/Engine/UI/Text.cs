using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Draws a string with a font (the default UI font unless set), laid out in the rect by the engine's text generator:
/// size, line spacing, alignment, wrapping or overflowing at the right edge, truncating or overflowing at the bottom.
/// Its preferred width is the longest line unwrapped and its preferred height the height of all lines at the rect's
/// width. The layout is cached and redone only when the text, a setting, the rect's size or the canvas scale changes;
/// glyphs are rasterised at the canvas's scale. Setters rebuild the mesh before the next draw and the layout around the
/// text in the next Layout phase.
/// </summary>
public sealed class Text : MaskableGraphic, ILayoutElement
{
    // One generator serves every text: layout runs on the main thread, one text at a time.
    private static readonly TextGenerator _generator = new();

    private readonly TextSettings _settings = new() { Color = Color.White };
    private string _content = string.Empty;
    private Font? _font;
    private int _fontSize = 14;
    private float _lineSpacing = 1f;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    private TextLayoutResult _layout = TextLayoutResult.Empty;
    private bool _layoutValid;
    private LayoutKey _layoutKey;
    private int _pagesSeen;

    /// <summary>The string shown ("\n" breaks lines). Null reads as empty.</summary>
    public string Content
    {
        get => _content;
        set
        {
            value ??= string.Empty;
            if (string.Equals(_content, value, StringComparison.Ordinal))
            {
                return;
            }
            _content = value;
            Changed();
        }
    }

    /// <summary>The font; <see cref="UI.Font.Default"/> when none is set or it was destroyed. Setting null restores the default.</summary>
    public Font? Font
    {
        get => _font.IsAlive() ? _font : UI.Font.Default;
        set
        {
            if (ReferenceEquals(_font, value))
            {
                return;
            }
            _font = value;
            Changed();
        }
    }

    /// <summary>The font size in canvas units.</summary>
    public int FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, value);
    }

    /// <summary>Multiplies the distance between baselines.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontalOverflow;
        set => Set(ref _horizontalOverflow, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => _verticalOverflow;
        set => Set(ref _verticalOverflow, value);
    }

    /// <summary>The first atlas page of the font (glyphs on later pages draw from theirs).</summary>
    public override Texture2D? MainTexture => Font is { } font && font.Atlas.Pages.Count > 0 ? font.Atlas.Pages[0] : null;

    /// <summary>The layout for the rect as it is now (computed on first use after a change).</summary>
    public TextLayoutResult Layout => EnsureLayout();

    /// <summary>The number of lines at the rect's width, truncated ones included.</summary>
    public int LineCount => EnsureLayout().LineCount;

    public float MinWidth => 0f;

    /// <summary>The width of the longest line without wrapping, in canvas units.</summary>
    public float PreferredWidth => EnsureLayout().PreferredWidth;

    public float FlexibleWidth => -1f;

    public float MinHeight => 0f;

    /// <summary>The height of every line laid out at the rect's width, in canvas units.</summary>
    public float PreferredHeight => EnsureLayout().PreferredHeight;

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        var layout = EnsureLayout();
        _pagesSeen = PagesSignature();
        var color = Color32.From(Color);
        foreach (var quad in layout.Quads)
        {
            vh.UseTexture(quad.Texture);
            vh.AddRectQuad(quad.Position, quad.UvRect, color);
        }
    }

    /// <summary>The glyph UVs follow the atlas pages' sizes, and the layout the canvas scale.</summary>
    internal override bool IsMeshStale() => _pagesSeen != PagesSignature() || !CurrentKey().Equals(_layoutKey);

    private TextLayoutResult EnsureLayout()
    {
        var key = CurrentKey();
        if (_layoutValid && key.Equals(_layoutKey))
        {
            return _layout;
        }
        _layoutKey = key;
        _layoutValid = true;
        _settings.Font = key.Font;
        _settings.FontSize = key.FontSize;
        _settings.LineSpacing = key.LineSpacing;
        _settings.Alignment = key.Alignment;
        _settings.HorizontalOverflow = key.Horizontal;
        _settings.VerticalOverflow = key.Vertical;
        _settings.Size = key.Size;
        _settings.Pivot = key.Pivot;
        _settings.ScaleFactor = key.Scale;
        _layout = _generator.Generate(_content, _settings);
        return _layout;
    }

    private LayoutKey CurrentKey()
    {
        var rect = RectTransform;
        var canvas = Canvas;
        return new LayoutKey(_content, Font, _fontSize, _lineSpacing, _alignment, _horizontalOverflow, _verticalOverflow,
            rect.Rect.Size, rect.Pivot, canvas is null ? 1f : canvas.ScaleFactor);
    }

    private int PagesSignature()
    {
        if (Font is not { } font)
        {
            return 0;
        }
        var pages = font.Atlas.Pages;
        var signature = pages.Count;
        foreach (var page in pages)
        {
            signature = HashCode.Combine(signature, page.Width, page.Height);
        }
        return signature;
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        Changed();
    }

    private void Changed()
    {
        _layoutValid = false;
        SetAllDirty();
    }

    private readonly record struct LayoutKey(
        string Content,
        Font? Font,
        int FontSize,
        float LineSpacing,
        TextAnchor Alignment,
        HorizontalWrapMode Horizontal,
        VerticalWrapMode Vertical,
        Vector2 Size,
        Vector2 Pivot,
        float Scale);
}
