/*
 * Checks the Text component on a 300 x 200 label: measuring, mesh building and the point at which
 * either is redone. Measurements can be read straight after a property changes, without a step.
 * UpdateMesh reports whether it rebuilt the mesh, and the tests use that result to tell needed
 * work from repeated work. Sizing by ContentSizeFitter takes a step, as it happens in the layout
 * phase.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class TextTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly Canvas _canvas;
    private readonly Text _label;

    public TextTests()
    {
        _canvas = UiTestKit.Canvas();
        _label = UiTestKit.Node(_canvas, "label", 300, 200).With<Text>();
        _label.FontSize = 30;
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void The_default_font_is_the_engines_ui_font()
    {
        Assert.NotNull(Font.Default);
        Assert.Same(Font.Default, _label.Font);
    }

    [Fact]
    public void The_preferred_width_grows_with_the_text()
    {
        _label.Content = "Hi";
        var shortWidth = _label.PreferredWidth;
        _label.Content = "Hi there, 你好";
        var longWidth = _label.PreferredWidth;

        Assert.True(shortWidth > 0);
        Assert.True(longWidth > shortWidth, $"{longWidth} should exceed {shortWidth}");
        // Going back to the first text must give the first width, so no measurement of the longer
        // text may linger.
        _label.Content = "Hi";
        Assert.Equal(shortWidth, _label.PreferredWidth);
    }

    [Fact]
    public void The_preferred_height_grows_with_the_lines()
    {
        _label.Content = "one";
        var oneLine = _label.PreferredHeight;
        _label.Content = "one\ntwo\nthree";

        Assert.Equal(3, _label.LineCount);
        Assert.True(_label.PreferredHeight > 2 * oneLine, $"{_label.PreferredHeight} vs {oneLine}");
    }

    [Fact]
    public void Wrapping_at_the_rect_width_adds_lines_and_overflow_does_not()
    {
        _label.Content = "a fairly long sentence that cannot fit in three hundred units";
        // Read before the overflow mode changes, because the count follows the current settings.
        var wrapped = _label.LineCount;
        _label.HorizontalOverflow = HorizontalWrapMode.Overflow;

        Assert.True(wrapped > 1);
        Assert.Equal(1, _label.LineCount);
    }

    [Fact]
    public void Each_visible_glyph_is_a_quad_on_the_font_atlas()
    {
        _label.Content = "AB C";

        _label.UpdateMesh();

        // The space draws nothing, so three glyphs give 3 x 4 vertices and 3 x 6 indices.
        Assert.Equal(12, _label.MeshVertices.Count);
        Assert.Equal(18, _label.MeshIndices.Count);
        var list = UiSystem.BuildDrawList();
        // The glyphs share one atlas page, so a single draw command covers the label.
        Assert.Single(list.Commands);
        Assert.Same(_label.Font!.Atlas.Pages[0], list.Commands[0].Texture);
    }

    [Fact]
    public void A_colour_change_recolours_the_mesh_without_a_new_layout()
    {
        _label.Content = "AB";
        var layout = _label.Layout;
        // Building the mesh first clears pending work, so the rebuild reported below is due to the
        // colour alone.
        _label.UpdateMesh();

        _label.Color = Color.Red;

        Assert.True(_label.UpdateMesh());
        // The same layout instance shows that glyph placement was reused and only the vertices
        // were written again.
        Assert.Same(layout, _label.Layout);
        Assert.All(_label.MeshVertices, v => Assert.Equal(new Color32(255, 0, 0, 255), v.Color));
    }

    [Fact]
    public void An_unchanged_label_keeps_its_mesh_from_frame_to_frame()
    {
        UiSystem.Renderer = new RecordingRenderer();
        _label.Content = "same";
        // The step brings the mesh up to date, so the direct call after it finds nothing to do.
        _t.Step();

        Assert.False(_label.UpdateMesh());
        // One unit of width is enough to need a rebuild, since the rect decides wrapping and
        // alignment.
        _label.RectTransform.SizeDelta = new Vector2(301, 200);
        Assert.True(_label.UpdateMesh());
    }

    [Fact]
    public void A_fitted_label_takes_its_preferred_size_in_the_layout_phase()
    {
        var fitter = _label.RectTransform.With<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        _label.Content = "下载中 1/3";
        _t.Step();
        var first = _label.RectTransform.Size;

        Assert.Equal(new Vector2(_label.PreferredWidth, _label.PreferredHeight), first);

        _label.Content = "下载中 1/3 (0.50MB/2.00MB)";
        _t.Step();
        // The longer text widens the label instead of wrapping at its old width, because the
        // preferred width ignores the current rect. The height therefore stays that of one line.
        Assert.True(_label.RectTransform.Size.X > first.X);
        Assert.Equal(first.Y, _label.RectTransform.Size.Y);
    }
}
