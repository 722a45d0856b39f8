/*
 * Checks the mesh that a UILine builds from its points and when a change reaches the screen.
 * Append collects pending points, and StartDraw copies them into the drawn points and rebuilds the
 * mesh; SetPoints and SetColorIndex alone leave the screen as it was. The Draw helper runs that
 * sequence and steps a frame, after which MeshVertices holds the geometry and OnScreen gives what
 * the recording renderer received.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.UI;

namespace Shell.Tests.ui;

public sealed class UILineTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly RecordingRenderer _renderer = new();
    private readonly UILine _line;

    public UILineTests()
    {
        Screen.SetSize(1080, 1920);
        var canvas = UiScene.Canvas();
        _line = UiScene.Node(canvas.Transform, "line", 100, 100).SceneObject.AddComponent<UILine>();
        UiSystem.Renderer = _renderer;
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Three_points_draw_two_separate_quads()
    {
        _line.thickness = 4;
        // Thickness 4 puts the corners 2 to each side of a segment: y = -2 and 2 along the first,
        // x = 12 and 8 along the second. The segments share no corners at (10, 0), so there are 2
        // × 4 = 8 vertices.
        Draw(new Vector2(0, 0), new Vector2(10, 0), new Vector2(10, 20));

        Assert.Equal(
            [new(0, -2, 0), new(0, 2, 0), new(10, 2, 0), new(10, -2, 0), new(12, 0, 0), new(8, 0, 0), new(8, 20, 0), new(12, 20, 0)],
            _line.MeshVertices.Select(v => v.Position));
        // Each quad is two triangles, 0 1 2 and 2 3 0, and the second quad repeats the pattern
        // shifted by 4.
        Assert.Equal([0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4], _line.MeshIndices);
        Assert.All(_line.MeshVertices, v => Assert.Equal(Vector2.Zero, v.Uv));
        Assert.Equal(8, OnScreen().Length);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Fewer_than_two_points_draw_nothing(int count)
    {
        Draw(Enumerable.Repeat(new Vector2(5, 5), count).ToArray());

        Assert.Empty(_line.MeshVertices);
        Assert.Empty(_line.MeshIndices);
    }

    [Fact]
    public void Two_equal_points_give_a_quad_without_width()
    {
        Draw(new Vector2(5, 5), new Vector2(5, 5));

        // A segment of no length has no direction to normalise, so its corners must fall on the
        // point itself; a NaN would fail the comparison.
        Assert.All(_line.MeshVertices, v => Assert.Equal(new Vector3(5, 5, 0), v.Position));
    }

    /// <summary>
    /// Index 1 picks the green entry, while 3 is one past the end of the three-entry palette and -1
    /// lies before it, so both fall back to the graphic colour.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 255, 0)]
    [InlineData(3, 255, 128, 0)]
    [InlineData(-1, 255, 128, 0)]
    public void The_colour_is_the_palette_entry_or_else_the_graphic_colour(int index, byte r, byte g, byte b)
    {
        // 0.5 × 255 = 127.5 rounds to even: 128; out-of-range channels are clamped.
        _line.Color = new Color(2f, 0.5f, -1f, 1f);
        _line.segmentColors = [new Color(1, 0, 0), new Color(0, 1, 0), new Color(0, 0, 1)];
        _line.SetColorIndex(index);

        Draw(new Vector2(0, 0), new Vector2(10, 0));

        Assert.All(_line.MeshVertices, v => Assert.Equal(new Color32(r, g, b, 255), v.Color));
    }

    [Fact]
    public void Without_a_palette_the_graphic_colour_is_used()
    {
        _line.Color = new Color(0, 0, 1, 0.5f);

        Draw(new Vector2(0, 0), new Vector2(10, 0));

        Assert.All(_line.MeshVertices, v => Assert.Equal(new Color32(0, 0, 255, 128), v.Color));
    }

    [Fact]
    public void SetPoints_shows_nothing_new_until_a_redraw_and_StartDraw_redraws_at_once()
    {
        Draw(new Vector2(0, 0), new Vector2(10, 0));
        // Copied to an array because the span reads the renderer's latest list, and more frames
        // follow before the comparison.
        var before = OnScreen().ToArray();

        _line.SetPoints([new Vector2(0, 0), new Vector2(10, 0), new Vector2(10, 10)]);
        _line.SetColorIndex(2);
        _t.Step();
        Assert.Equal(before, OnScreen().ToArray());

        // The pending points still hold the first two; one more makes three.
        _line.Append(new Vector2(30, 30));
        _line.StartDraw();
        _t.Step();
        Assert.Equal(8, OnScreen().Length);

        _line.Clear();
        _t.Step();
        Assert.Equal(0, OnScreen().Length);
        // Drawing again after Clear shows that the pending points were emptied too, not just the
        // mesh.
        _line.StartDraw();
        _t.Step();
        Assert.Equal(0, OnScreen().Length);
    }

    [Fact]
    public void StartDraw_takes_a_copy_of_the_pending_points()
    {
        _line.Append(new Vector2(1, 1));
        _line.Append(new Vector2(2, 2));
        _line.StartDraw();
        _line.Append(new Vector2(3, 3));

        Assert.Equal([new Vector2(1, 1), new Vector2(2, 2)], _line.points);
    }

    private void Draw(params Vector2[] points)
    {
        foreach (var p in points)
        {
            _line.Append(p);
        }
        _line.StartDraw();
        _t.Step();
    }

    /// <summary>
    /// Needs a rendered frame first, as the last list is read straight away. A list without
    /// commands draws nothing, so it counts as empty whatever its vertices hold.
    /// </summary>
    private ReadOnlySpan<DrawVertex> OnScreen()
    {
        var list = _renderer.Last!;
        return list.Commands.Count == 0 ? ReadOnlySpan<DrawVertex>.Empty : list.Vertices;
    }
}
