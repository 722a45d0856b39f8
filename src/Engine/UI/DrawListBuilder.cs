/*
 * Fills a DrawList from the graphics that UiTree collects, in the order they were collected. Build
 * clears the list, picks the bar colour, collects the entries, updates the meshes and only then
 * emits, so Emit reads each mesh after its update. Emit writes a graphic's vertices first, because
 * the clip test reads their screen positions back, and adds triangles only for a graphic that
 * passes. The entry list is static and shared between calls, so one Build must end before another
 * starts.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>Turns the walked graphics into the draw list: meshes rebuilt where dirty, vertices moved to the screen, colours tinted, runs merged.</summary>
internal static class DrawListBuilder
{
    private static readonly List<UiEntry> _entries = new();

    public static void Build(DrawList list)
    {
        list.Clear();
        list.BarColor = BottomBarColor();
        UiTree.Collect(_entries);
        // Meshes are rebuilt after the walk: populating may run custom code that changes the tree.
        foreach (var entry in _entries)
        {
            // A mesh update earlier in this loop may have destroyed a graphic already collected.
            // Emit tests again, since later updates can destroy more.
            if (!entry.Graphic.IsDestroyed)
            {
                entry.Graphic.UpdateMesh();
            }
        }
        foreach (var entry in _entries)
        {
            Emit(list, entry);
        }
        _entries.Clear();
    }

    /// <summary>
    /// Also drops entries left over when an exception ended Build before its own Clear.
    /// </summary>
    public static void Reset() => _entries.Clear();

    // The bars belong to the bottom-most root canvas that colours them (lowest sorting order, then first enabled).
    private static Color? BottomBarColor()
    {
        Canvas? bottom = null;
        foreach (var canvas in UiRegistry.Canvases)
        {
            // With sorting orders 5, 2, 2 and sequences 1, 8, 3, the third canvas wins: 2 beats 5,
            // then 3 beats 8.
            if (canvas.BarColor is not null && canvas.IsActiveAndEnabled && canvas.IsRootCanvas
                && (bottom is null || canvas.SortingOrder < bottom.SortingOrder
                    || (canvas.SortingOrder == bottom.SortingOrder && canvas.Sequence < bottom.Sequence)))
            {
                bottom = canvas;
            }
        }
        return bottom?.BarColor;
    }

    private static void Emit(DrawList list, in UiEntry entry)
    {
        var graphic = entry.Graphic;
        if (graphic.IsDestroyed || entry.Alpha <= 0f)
        {
            return;
        }
        var mesh = graphic.Mesh;
        var vertices = mesh.VertexList;
        var indices = mesh.IndexList;
        if (vertices.Count == 0 || indices.Count == 0)
        {
            return;
        }
        var tint = graphic.TintColor;
        var plain = tint == Color.White && entry.Alpha >= 1f;
        // Reserve before taking the span: BeginVertices may replace the array to grow it, and an
        // older span would still point into the old one.
        var start = list.BeginVertices(vertices.Count);
        var target = list.VertexSpan(start, vertices.Count);
        var world = entry.World;
        var canvas = entry.CanvasLocal;
        for (var i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            var screen = Vector3.Transform(v.Position, world);
            var local = Vector3.Transform(v.Position, canvas);
            var color = plain ? v.Color : Tint(v.Color, tint, entry.Alpha);
            target[i] = new DrawVertex(new Vector2(screen.X, screen.Y), new Vector2(local.X, local.Y), v.Uv, color);
        }
        // No triangles refer to these vertices yet, so a graphic wholly outside its clip is undone
        // by setting the count back.
        if (entry.Clip is { } clip && !clip.Overlaps(list.BoundsOf(start, vertices.Count)))
        {
            list.TruncateVertices(start);
            return;
        }
        var material = graphic.DrawMaterial;
        var ranges = mesh.TextureRanges;
        if (ranges.Count == 0)
        {
            list.AddTriangles(indices, 0, indices.Count, start, Normalise(graphic.MainTexture), material, entry.Clip);
            return;
        }
        if (ranges[0].IndexStart > 0)
        {
            list.AddTriangles(indices, 0, ranges[0].IndexStart, start, Normalise(graphic.MainTexture), material, entry.Clip);
        }
        // Each range ends where the next starts. Ranges starting at 6 and 12 over 18 indices give
        // runs 0-6 (main texture, added above), 6-12 and 12-18.
        for (var r = 0; r < ranges.Count; r++)
        {
            var end = r + 1 < ranges.Count ? ranges[r + 1].IndexStart : indices.Count;
            list.AddTriangles(indices, ranges[r].IndexStart, end, start, Normalise(ranges[r].Texture ?? graphic.MainTexture), material, entry.Clip);
        }
    }

    // The shared white texture and no texture draw the same, so they batch together.
    private static Texture2D? Normalise(Texture2D? texture) =>
        texture is null || ReferenceEquals(texture, Texture2D.White) || texture.IsReleased ? null : texture;

    /// <summary>
    /// Channels are 0-255 and the tint is a factor: alpha 200 with tint alpha 0.5 and entry alpha
    /// 0.5 becomes 50.
    /// </summary>
    private static Color32 Tint(Color32 c, Color tint, float alpha) => new(
        ToByte(c.R * tint.R),
        ToByte(c.G * tint.G),
        ToByte(c.B * tint.B),
        ToByte(c.A * tint.A * alpha));

    /// <summary>
    /// Clamping comes before the cast, so 300 gives 255 rather than wrapping. Halves round to the
    /// even neighbour: 126.5 gives 126.
    /// </summary>
    private static byte ToByte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 255f));
}
