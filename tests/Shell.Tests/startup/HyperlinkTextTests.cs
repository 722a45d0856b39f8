/*
 * Checks that HyperlinkText finds links by pattern, maps a click to the right one and redraws
 * their glyphs in colour. The constructor puts a label with a Text and a HyperlinkText on a
 * canvas. A test sets Content, adds its links and steps a frame so that the text is laid out
 * before anything is clicked or measured. Clicks aim at a character: CharacterIndex finds it,
 * ScreenPointOf turns it into a point, and Click moves the pointer there.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.UI;

namespace Shell.Tests.startup;

public sealed class HyperlinkTextTests : IDisposable
{
    private static readonly Color Teal = new(0f, 0.3254902f, 0.41568628f, 1f);
    private static readonly Color Gold = new(1f, 0.8f, 0.2f, 1f);

    private readonly TestHost _t = new();
    private readonly ManualPointer _pointer = new ManualPointer().Install();
    private readonly List<string> _opened = new();
    private readonly HyperlinkText _link;

    public HyperlinkTextTests()
    {
        var canvas = new SceneObject("Canvas", withRectTransform: true).AddComponent<Canvas>();
        var node = new SceneObject("Label", withRectTransform: true);
        node.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        // The width decides where lines break. The test of the wrapped link needs its text to take
        // at least two lines at font size 32, so widening the label can make it fail.
        node.RectTransform!.SizeDelta = new Vector2(600, 400);
        var text = node.AddComponent<Text>();
        text.FontSize = 32;
        text.Color = Color.Black;
        _link = node.AddComponent<HyperlinkText>();
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_click_on_a_link_calls_its_action_and_a_click_beside_it_does_nothing()
    {
        _link.Content = "协议见https://a.cn/p页面";
        _link.AddLink("https://a.cn/p", Teal, span => _opened.Add(span.Value));
        var clicked = new List<HyperlinkSpan>();
        _link.LinkClicked += clicked.Add;
        _t.Step();

        Click(CharacterIndex("a.cn"));
        Click(CharacterIndex("页面"));

        Assert.Equal(["https://a.cn/p"], _opened);
        var span = Assert.Single(clicked);
        Assert.Equal((3, 14), (span.Start, span.Length));
    }

    [Fact]
    public void Links_are_found_in_text_order_the_first_pattern_winning_where_matches_overlap()
    {
        _link.Content = "点击直达，或见http://b.cn/q?id=1，再点击直达";
        // Links are regular expressions, so the question mark is put in brackets to be matched
        // literally. The next pattern also matches inside this address but was added later, so it
        // gives way. The spans come back by position in the text, not in the order the patterns
        // were added.
        _link.AddLink("http://b.cn/q[?]id=1", Teal, null);
        _link.AddLink("b.cn", Gold, null);
        _link.AddLink("点击直达", Gold, null);

        var spans = _link.Links.Select(s => (s.Value, s.Color)).ToArray();

        Assert.Equal([("点击直达", Gold), ("http://b.cn/q?id=1", Teal), ("点击直达", Gold)], spans);
    }

    [Fact]
    public void Spaces_and_line_breaks_draw_no_glyph_and_do_not_shift_the_click_mapping()
    {
        _link.Content = "see  the\npage https://c.cn/r now";
        _link.AddLink("https://c.cn/r", Teal, span => _opened.Add(span.Value));
        _t.Step();

        Click(CharacterIndex("c.cn"));
        Click(CharacterIndex("now"));
        Click(CharacterIndex("page"));

        Assert.Equal(["https://c.cn/r"], _opened);
        Assert.Equal(_link.Content.IndexOf("c.cn", StringComparison.Ordinal), _link.CharacterIndexAt(ScreenPointOf(CharacterIndex("c.cn"))));
    }

    [Fact]
    public void A_link_wrapped_onto_the_next_line_is_clickable_there_and_a_new_text_is_scanned_again()
    {
        _link.Content = "这是一段很长的说明文字，用来把后面的链接挤到第二行上去：https://d.cn/long/path";
        _link.AddLink("https://d.cn/long/path", Teal, span => _opened.Add(span.Value));
        _t.Step();
        // If the text fitted on one line, the click below would prove nothing about wrapping.
        Assert.True(_link.Text!.LineCount >= 2);

        Click(CharacterIndex("path"));
        // The pattern stays registered, but the new text holds no match, so the old span must be
        // gone and the second click must open nothing.
        _link.Content = "没有链接了";
        _t.Step();
        Click(CharacterIndex("链接"));

        Assert.Equal(["https://d.cn/long/path"], _opened);
        Assert.Empty(_link.Links);
    }

    [Fact]
    public void The_overlay_redraws_exactly_the_link_glyphs_in_their_colour_and_takes_no_hits()
    {
        _link.Content = "见a.cn和b.cn";
        _link.AddLink("a[.]cn", Teal, null);
        _link.AddLink("b[.]cn", Gold, null);
        _t.Step();
        // The overlay's vertices are read only after the draw list has been built.
        UiSystem.BuildDrawList();

        var overlay = _link.SceneObject.Transform.Find("Links")!.SceneObject.GetComponent<Graphic>()!;
        var colours = overlay.MeshVertices.Select(v => v.Color).ToArray();

        Assert.False(overlay.RaycastTarget);
        // Two links of four characters give 8 glyphs with 4 vertices each, 32 in all. The first 16
        // belong to a.cn and the rest to b.cn.
        Assert.Equal(8 * 4, colours.Length);
        Assert.All(colours[..16], c => Assert.Equal(Color32.From(Teal), c));
        Assert.All(colours[16..], c => Assert.Equal(Color32.From(Gold), c));
        var textQuads = _link.Text!.Layout.Quads;
        // Quad 0 of the text is the character before the first link, so the overlay's first quad
        // must lie exactly on quad 1 of the text.
        Assert.Equal(textQuads[1].Position, QuadAt(overlay, 0));
    }

    /// <summary>
    /// Takes the smallest and largest coordinates of the quad's four vertices, so the order of the
    /// corners does not matter.
    /// </summary>
    private static Rect QuadAt(Graphic graphic, int quad)
    {
        var v = graphic.MeshVertices.Skip(quad * 4).Take(4).Select(x => new Vector2(x.Position.X, x.Position.Y)).ToArray();
        var min = v.Aggregate(Vector2.Min);
        var max = v.Aggregate(Vector2.Max);
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    // The index of the first character of a fragment, for texts whose every other character draws a glyph.
    private int CharacterIndex(string fragment) => _link.Content.IndexOf(fragment, StringComparison.Ordinal);

    private Vector2 ScreenPointOf(int charIndex)
    {
        var content = _link.Content;
        var quad = 0;
        for (var i = 0; i < charIndex; i++)
        {
            if (!char.IsWhiteSpace(content[i]))
            {
                quad++;
            }
        }
        var box = _link.Text!.Layout.Quads[quad].Position;
        // Quad positions are local to the label, so the centre goes through its transform first;
        // the world x and y then serve as the screen point.
        var world = _link.Transform.TransformPoint(new Vector3(box.Center, 0f));
        return new Vector2(world.X, world.Y);
    }

    /// <summary>
    /// The pointer has to be in place before the press. Press and release both come before the
    /// single step, which then handles them as one click.
    /// </summary>
    private void Click(int charIndex)
    {
        _pointer.MoveToScreen(ScreenPointOf(charIndex));
        _pointer.Press();
        _pointer.Release();
        _t.Step();
    }
}
