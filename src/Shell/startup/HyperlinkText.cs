using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.UI;

/// <summary>
/// Clickable parts over the <see cref="Engine.UI.Text"/> on the same object: parts of the text that match registered
/// regular expressions are drawn in their link colour and a click on one calls its action. A click point is mapped
/// to a character through the text's layout (its glyph quads, in reading order). The first pattern registered wins
/// where matches overlap. Patterns run in linear time, so downloaded texts cannot stall them. Main thread.
/// </summary>
public sealed class HyperlinkText : Behaviour, IPointerClickHandler
{
    private readonly List<Rule> _rules = new();
    private readonly List<HyperlinkSpan> _spans = new();
    private readonly List<int> _quadChars = new();
    private HyperlinkOverlay? _overlay;
    private Text? _text;
    private string? _scannedContent;
    private int _scannedRules = -1;
    private TextLayoutResult? _mappedLayout;
    private TextLayoutResult? _drawnLayout;
    private int _drawnPages;

    /// <summary>The text this component works on (on the same object).</summary>
    public Text? Text => _text.IsAlive() ? _text : _text = GetComponent<Text>();

    /// <summary>The text's string.</summary>
    public string Content
    {
        get => Text is { } text && text.IsAlive() ? text.Content : string.Empty;
        set
        {
            var text = Text;
            if (text.IsAlive())
            {
                text.Content = value;
            }
        }
    }

    /// <summary>The clickable parts of the current text, in text order.</summary>
    public IReadOnlyList<HyperlinkSpan> Links
    {
        get
        {
            Rescan();
            return _spans;
        }
    }

    /// <summary>Raised after a link's own action, for every link clicked (Input phase).</summary>
    public event Action<HyperlinkSpan>? LinkClicked;

    /// <summary>Makes every match of <paramref name="pattern"/> a link in <paramref name="color"/> that calls <paramref name="onClick"/> when clicked.</summary>
    public void AddLink(string pattern, Color color, Action<HyperlinkSpan>? onClick)
    {
        ArgumentException.ThrowIfNullOrEmpty(pattern);
        var regex = new Regex(pattern, RegexOptions.CultureInvariant | RegexOptions.NonBacktracking);
        _rules.Add(new Rule(pattern, regex, color, onClick));
        _scannedRules = -1;
        RedrawLinks();
    }

    public void ClearLinks()
    {
        _rules.Clear();
        _scannedRules = -1;
        RedrawLinks();
    }

    /// <summary>The link under a screen point, or null.</summary>
    public HyperlinkSpan? HitTest(Vector2 screenPoint)
    {
        var index = CharacterIndexAt(screenPoint);
        if (index < 0)
        {
            return null;
        }
        foreach (var span in Links)
        {
            if (span.Contains(index))
            {
                return span;
            }
        }
        return null;
    }

    /// <summary>The UTF-16 index of the drawn character under a screen point (the nearest glyph within a quarter em), or -1.</summary>
    public int CharacterIndexAt(Vector2 screenPoint)
    {
        var text = Text;
        if (!text.IsAlive() || !RectTransformUtility.ScreenPointToLocalPointInRectangle(text.RectTransform, screenPoint, out var local))
        {
            return -1;
        }
        var layout = text.Layout;
        MapQuads(layout, text.Content);
        var slack = text.FontSize * 0.25f;
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var k = 0; k < _quadChars.Count; k++)
        {
            var box = layout.Quads[k].Position;
            if (local.X < box.XMin - slack || local.X > box.XMax + slack || local.Y < box.YMin - slack || local.Y > box.YMax + slack)
            {
                continue;
            }
            var distance = Vector2.DistanceSquared(local, box.Center);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = k;
            }
        }
        return best < 0 ? -1 : _quadChars[best];
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var span = HitTest(eventData.Position);
        if (span is null)
        {
            return;
        }
        _rules[span.Rule].OnClick?.Invoke(span);
        LinkClicked?.Invoke(span);
    }

    /// <summary>Adds the link glyphs in their colours (the overlay's mesh).</summary>
    internal void FillLinkGlyphs(VertexHelper vh)
    {
        var text = Text;
        if (!text.IsAlive())
        {
            return;
        }
        var layout = text.Layout;
        MapQuads(layout, text.Content);
        Rescan();
        var page = text.MainTexture;
        if (_spans.Count == 0 || page is null)
        {
            return;
        }
        var alpha = text.Color.A;
        for (var k = 0; k < _quadChars.Count; k++)
        {
            var quad = layout.Quads[k];
            var span = SpanAt(_quadChars[k]);
            if (span is null || !ReferenceEquals(quad.Texture, page))
            {
                continue;
            }
            vh.AddRectQuad(quad.Position, quad.UvRect, Color32.From(span.Color with { A = span.Color.A * alpha }));
        }
    }

    protected override void Awake()
    {
        var holder = new SceneObject("Links", withRectTransform: true) { Layer = SceneObject.Layer };
        holder.Transform.SetParent(Transform, worldPositionStays: false);
        var rect = holder.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        _overlay = holder.AddComponent<HyperlinkOverlay>();
        _overlay.Owner = this;
        _overlay.RaycastTarget = false;
        SyncOverlay();
    }

    // The overlay follows the text: its pivot, its layout (text, size, scale) and the atlas it cuts glyphs from.
    protected override void LateUpdate() => SyncOverlay();

    private void SyncOverlay()
    {
        var text = Text;
        if (!_overlay.IsAlive() || !text.IsAlive())
        {
            return;
        }
        var rect = _overlay.RectTransform;
        if (rect.Pivot != text.RectTransform.Pivot)
        {
            rect.Pivot = text.RectTransform.Pivot;
            rect.AnchoredPosition = Vector2.Zero;
        }
        var layout = text.Layout;
        var font = text.Font;
        var pages = font.IsAlive() && font.Atlas.Pages is { Count: > 0 } list ? HashCode.Combine(list.Count, list[0].Width, list[0].Height) : 0;
        if (!ReferenceEquals(layout, _drawnLayout) || pages != _drawnPages || _scannedRules != _rules.Count || _scannedContent != text.Content)
        {
            _drawnLayout = layout;
            _drawnPages = pages;
            _overlay.SetVerticesDirty();
        }
    }

    private void RedrawLinks()
    {
        if (_overlay.IsAlive())
        {
            _overlay.SetVerticesDirty();
        }
    }

    private HyperlinkSpan? SpanAt(int index)
    {
        foreach (var span in _spans)
        {
            if (span.Contains(index))
            {
                return span;
            }
        }
        return null;
    }

    private void Rescan()
    {
        var content = Content;
        if (_scannedRules == _rules.Count && string.Equals(content, _scannedContent, StringComparison.Ordinal))
        {
            return;
        }
        _scannedContent = content;
        _scannedRules = _rules.Count;
        _spans.Clear();
        for (var r = 0; r < _rules.Count; r++)
        {
            var rule = _rules[r];
            foreach (Match match in rule.Regex.Matches(content))
            {
                if (match.Length == 0 || _spans.Any(s => match.Index < s.End && s.Start < match.Index + match.Length))
                {
                    continue;
                }
                _spans.Add(new HyperlinkSpan(match.Index, match.Length, match.Value, rule.Pattern, rule.Color) { Rule = r });
            }
        }
        _spans.Sort((a, b) => a.Start.CompareTo(b.Start));
    }

    /// <summary>
    /// The text's glyph quads come in reading order, one for each character that draws ink: so the k-th quad belongs to
    /// the k-th such character. White space, control and format characters draw none; line breaks and "\r" none.
    /// </summary>
    private void MapQuads(TextLayoutResult layout, string content)
    {
        if (ReferenceEquals(layout, _mappedLayout))
        {
            return;
        }
        _mappedLayout = layout;
        _quadChars.Clear();
        var count = layout.Quads.Count;
        for (var i = 0; i < content.Length && _quadChars.Count < count;)
        {
            if (Rune.DecodeFromUtf16(content.AsSpan(i), out var rune, out var consumed) != System.Buffers.OperationStatus.Done)
            {
                i += Math.Max(consumed, 1);
                continue;
            }
            if (DrawsInk(rune))
            {
                _quadChars.Add(i);
            }
            i += consumed;
        }
    }

    private static bool DrawsInk(Rune rune) =>
        !Rune.IsWhiteSpace(rune) && !Rune.IsControl(rune) && Rune.GetUnicodeCategory(rune) != UnicodeCategory.Format;

    private sealed record Rule(string Pattern, Regex Regex, Color Color, Action<HyperlinkSpan>? OnClick);
}
