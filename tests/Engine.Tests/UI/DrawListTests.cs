/*
 * Checks the draw list that UiSystem builds from the canvases: vertex order and positions,
 * batching into commands, clipping, group alpha and mesh rebuilds. The constructor sets a 540 by
 * 960 screen, so canvas units are halved into pixels around the centre (270, 480). Most tests add
 * graphics and call BuildDrawList directly, while those about rendering and rebuilding install a
 * RecordingRenderer and step the host. Triangle and Polyline are custom graphics that supply their
 * own meshes through OnPopulateMesh.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class DrawListTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly Canvas _canvas;

    public DrawListTests()
    {
        Screen.SetSize(540, 960);
        _canvas = UiTestKit.Canvas();
    }

    public void Dispose() => _t.Dispose();

    private static Texture2D Texture(string name) => new(2, 2, name);

    [Fact]
    public void Graphics_are_listed_depth_first_in_hierarchy_order()
    {
        var back = UiTestKit.Image(_canvas, "back", 400, 400);
        UiTestKit.Image(back, "child", 100, 100, 50, 0);
        UiTestKit.Image(_canvas, "front", 200, 200);

        var list = UiSystem.BuildDrawList();

        Assert.Equal(12, list.VertexCount);
        // Quads start at their bottom-left corner: back, then its child, then front.
        Assert.Equal(new Vector2(170, 380), list.Vertices[0].Position);
        // The same corner in canvas units: half of 400 to the left and below the centre. On screen
        // that is 270 - 200 * 0.5 = 170 and 480 - 100 = 380.
        Assert.Equal(new Vector2(-200, -200), list.Vertices[0].CanvasPosition);
        // The child spans 100 units around (50, 0), so its corner is at (0, -50), which maps to
        // (270, 455).
        Assert.Equal(new Vector2(270, 455), list.Vertices[4].Position);
        Assert.Equal(new Vector2(220, 430), list.Vertices[8].Position);
        // Index 10 is the third corner of the third quad, its top right, diagonally opposite index
        // 8.
        Assert.Equal(new Vector2(320, 530), list.Vertices[10].Position);
    }

    [Fact]
    public void A_full_screen_image_spans_the_screen_and_the_canvas()
    {
        // The size of 0 is added to the anchored area, so stretching the anchors from zero to one
        // makes the image as large as the canvas.
        var image = UiTestKit.Image(_canvas, "dim", 0, 0);
        image.RectTransform.AnchorMin = Vector2.Zero;
        image.RectTransform.AnchorMax = Vector2.One;

        var vertices = UiSystem.BuildDrawList().Vertices;

        Assert.Equal(new Vector2(0, 0), vertices[0].Position);
        Assert.Equal(new Vector2(540, 960), vertices[2].Position);
        Assert.Equal(new Vector2(-540, -960), vertices[0].CanvasPosition);
        Assert.Equal(new Vector2(540, 960), vertices[2].CanvasPosition);
        Assert.Equal(new Vector2(0, 0), vertices[0].Uv);
        Assert.Equal(new Vector2(1, 1), vertices[2].Uv);
    }

    [Fact]
    public void Runs_with_the_same_texture_material_and_clip_share_a_command()
    {
        var atlas = Texture("atlas");
        var sprite = Sprite.Create(atlas);
        UiTestKit.Image(_canvas, "a", 10, 10);
        UiTestKit.Image(_canvas, "b", 10, 10);
        UiTestKit.Image(_canvas, "c", 10, 10).Sprite = sprite;
        UiTestKit.Image(_canvas, "d", 10, 10).Sprite = sprite;
        // Has the same state as the first two images but is not merged with them, because that
        // would draw it before the sprites in between.
        UiTestKit.Image(_canvas, "e", 10, 10);

        var commands = UiSystem.BuildDrawList().Commands;

        Assert.Equal(3, commands.Count);
        Assert.Equal([null, atlas, null], commands.Select(c => c.Texture));
        // A quad takes 6 indices and 4 vertices, so two quads give 12 indices and move the next
        // command's vertex start on by 8.
        Assert.Equal([12, 12, 6], commands.Select(c => c.IndexCount));
        Assert.Equal([0, 12, 24], commands.Select(c => c.IndexStart));
        Assert.Equal([0, 8, 16], commands.Select(c => c.VertexStart));
    }

    [Fact]
    public void A_material_of_its_own_breaks_the_batch_and_the_default_reads_as_none()
    {
        var gray = new Material(Material.GrayShader);
        UiTestKit.Image(_canvas, "a", 10, 10);
        UiTestKit.Image(_canvas, "b", 10, 10).Material = gray;
        // The shared default material must appear as null, the same as an image with no material
        // set, so that the two can batch.
        UiTestKit.Image(_canvas, "c", 10, 10).Material = Graphic.DefaultMaterial;

        var commands = UiSystem.BuildDrawList().Commands;

        Assert.Equal([null, gray, null], commands.Select(c => c.Material));
    }

    [Fact]
    public void A_rect_mask_clips_its_graphics_and_culls_those_outside()
    {
        var mask = UiTestKit.Node(_canvas, "viewport", 100, 100).With<RectMask2D>();
        UiTestKit.Image(mask, "inside", 150, 50);
        // Spans 290 to 310 units above the centre, while the mask ends at 50, so it adds no
        // vertices at all.
        UiTestKit.Image(mask, "outside", 20, 20, 0, 300);
        var free = UiTestKit.Image(mask, "free", 20, 20);
        // Opts out of the mask although it is a child of it, so it needs a second command with no
        // clip.
        free.Maskable = false;

        var list = UiSystem.BuildDrawList();

        Assert.Equal(2, list.Commands.Count);
        // The mask's 100 units become 50 pixels around (270, 480). The clip is the mask's own
        // area, not that of the wider image.
        Assert.Equal(new Rect(245, 455, 50, 50), list.Commands[0].ClipRect);
        Assert.Null(list.Commands[1].ClipRect);
        Assert.Equal(8, list.VertexCount);
    }

    [Fact]
    public void Nested_masks_clip_to_their_overlap()
    {
        var outer = UiTestKit.Node(_canvas, "outer", 100, 100).With<RectMask2D>();
        var inner = UiTestKit.Node(outer, "inner", 100, 100, 50, 50).With<RectMask2D>();
        UiTestKit.Image(inner, "content", 300, 300);

        var clip = UiSystem.BuildDrawList().Commands.Single().ClipRect;

        // The outer mask covers -50 to 50 units and the inner one 0 to 100 on both axes. Their
        // overlap, 0 to 50, is 25 pixels from the screen centre.
        Assert.Equal(new Rect(270, 480, 25, 25), clip);
    }

    /// <summary>
    /// Alphas multiply and are then rounded to a byte: 0.5 * 0.5 * 255 = 63.75 gives 64. In the
    /// last row the inner group ignores its parent, so only 0.8 * 255 = 204 counts.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, false, 128)]
    [InlineData(0.5f, 0.5f, false, 64)]
    [InlineData(0.5f, 0.8f, true, 204)]
    public void Canvas_group_alpha_multiplies_down_into_vertex_colours(float outerAlpha, float innerAlpha, bool innerIgnoresParents, byte expected)
    {
        var outer = UiTestKit.Node(_canvas, "outer", 10, 10).With<CanvasGroup>();
        outer.Alpha = outerAlpha;
        var inner = UiTestKit.Node(outer, "inner", 10, 10).With<CanvasGroup>();
        inner.Alpha = innerAlpha;
        inner.IgnoreParentGroups = innerIgnoresParents;
        UiTestKit.Image(inner, "image", 10, 10).Color = new Color(1, 0.5f, 0, 1);

        var vertex = UiSystem.BuildDrawList().Vertices[0];

        Assert.Equal(new Color32(255, 128, 0, expected), vertex.Color);
    }

    [Fact]
    public void A_fully_transparent_group_draws_nothing()
    {
        var group = UiTestKit.Node(_canvas, "hidden", 10, 10).With<CanvasGroup>();
        group.Alpha = 0;
        UiTestKit.Image(group, "image", 10, 10);

        // The graphics are left out altogether, not sent as invisible quads.
        Assert.Equal(0, UiSystem.BuildDrawList().VertexCount);
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_whatever_their_creation_order()
    {
        var top = UiTestKit.Canvas("Top", sortingOrder: 5);
        // The popup is added before the page, yet must come out after it because its canvas has
        // the higher sorting order.
        UiTestKit.Image(top, "popup", 10, 10).Sprite = Sprite.Create(Texture("popup"));
        UiTestKit.Image(_canvas, "page", 10, 10);

        var commands = UiSystem.BuildDrawList().Commands;

        Assert.Null(commands[0].Texture);
        Assert.Equal("popup", commands[1].Texture!.Name);
    }

    [Fact]
    public void A_custom_graphic_draws_its_own_mesh_and_rebuilds_it_only_when_dirty()
    {
        var holder = UiTestKit.Node(_canvas, "holder", 10, 10);
        var triangle = UiTestKit.Node(holder, "triangle", 100, 100).With<Triangle>();
        UiSystem.Renderer = new RecordingRenderer();
        _t.Step();

        var vertices = UiSystem.BuildDrawList().Vertices;
        // Mesh points are relative to the pivot at the screen centre, so 100 units along an axis
        // become 50 pixels.
        Assert.Equal([new(270, 480), new(320, 480), new(270, 530)], vertices.ToArray().Select(v => v.Position));
        Assert.Equal(new Vector2(100, 0), vertices[1].CanvasPosition);

        // Moving the parent by 20 units shifts the vertex by 10 pixels, but the build count stays
        // at 1: a move must reuse the mesh and change only where it is placed.
        holder.AnchoredPosition = new Vector2(20, 0);
        _t.Step();
        Assert.Equal(new Vector2(280, 480), UiSystem.BuildDrawList().Vertices[0].Position);
        Assert.Equal(1, triangle.Builds);

        // Marking the mesh dirty does not build it on the spot. The step that follows does, once.
        triangle.SetVerticesDirty();
        _t.Step();
        Assert.Equal(2, triangle.Builds);
    }

    [Fact]
    public void The_renderer_gets_the_draw_list_in_every_render_phase()
    {
        var renderer = new RecordingRenderer();
        UiSystem.Renderer = renderer;
        UiTestKit.Image(_canvas, "a", 10, 10);

        _t.StepFrames(3);

        Assert.Equal(3, renderer.RenderCount);
        // Still one quad after three frames, so vertices do not pile up from one frame's list to
        // the next.
        Assert.Equal(4, renderer.Last!.VertexCount);
    }

    [Fact]
    public void A_polyline_graphic_builds_one_quad_per_segment()
    {
        var line = UiTestKit.Node(_canvas, "line", 10, 10).With<Polyline>();
        line.Points = [new(0, 0), new(100, 0), new(100, 50)];

        // Builds the mesh directly, without a frame or a draw list.
        line.UpdateMesh();

        Assert.Equal(8, line.MeshVertices.Count);
        // Three points make two segments. The second quad repeats the first one's index pattern,
        // moved on by 4.
        Assert.Equal([0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4], line.MeshIndices);
        // The first segment runs along x, so its side offset is (0, 2.5), and the first vertex is
        // the start point minus that.
        Assert.Equal(new Vector3(0, -2.5f, 0), line.MeshVertices[0].Position);
    }

    /// <summary>A right triangle with its right angle at the pivot.</summary>
    public sealed class Triangle : MaskableGraphic
    {
        public int Builds { get; private set; }

        protected override void OnPopulateMesh(VertexHelper vh)
        {
            // Counting here shows exactly how often the engine asks for the mesh.
            Builds++;
            vh.AddVert(new Vector3(0, 0, 0), Color32.White, Vector2.Zero);
            vh.AddVert(new Vector3(100, 0, 0), Color32.White, Vector2.UnitX);
            vh.AddVert(new Vector3(0, 100, 0), Color32.White, Vector2.UnitY);
            vh.AddTriangle(0, 1, 2);
        }
    }

    /// <summary>Each segment its own quad, thickness 5.</summary>
    public sealed class Polyline : MaskableGraphic
    {
        public Vector2[] Points { get; set; } = [];

        protected override void OnPopulateMesh(VertexHelper vh)
        {
            var color = Color32.From(Color);
            // Stops one point before the end, as each segment needs a successor. An empty array or
            // a single point therefore gives no mesh.
            for (var k = 0; k + 1 < Points.Length; k++)
            {
                var p0 = Points[k];
                var p1 = Points[k + 1];
                var d = Vector2.Normalize(p1 - p0);
                // The direction turned by 90 degrees and scaled to half the thickness, so p0 - n
                // and p0 + n lie 5 apart.
                var n = new Vector2(-d.Y, d.X) * 2.5f;
                // The four corners go round the quad in order. The triangles below depend on this,
                // as they share the diagonal from the first corner to the third.
                vh.AddVert(new Vector3(p0 - n, 0), color, Vector2.Zero);
                vh.AddVert(new Vector3(p0 + n, 0), color, Vector2.Zero);
                vh.AddVert(new Vector3(p1 + n, 0), color, Vector2.Zero);
                vh.AddVert(new Vector3(p1 - n, 0), color, Vector2.Zero);
                // Each earlier segment added four vertices, so segment k starts at 4 * k: for k =
                // 1 the triangles are 4, 5, 6 and 6, 7, 4.
                vh.AddTriangle(4 * k, 4 * k + 1, 4 * k + 2);
                vh.AddTriangle(4 * k + 2, 4 * k + 3, 4 * k);
            }
        }
    }
}
