using System.Numerics;
using Engine.Core;
using Engine.UI;

/// <summary>
/// A polyline graphic: each pair of neighbouring points becomes its own quad of <see cref="thickness"/> (no joints),
/// in one colour from <see cref="segmentColors"/> or the graphic's colour. The mesh is rebuilt only on a redraw
/// (<see cref="StartDraw"/>, <see cref="Clear"/>), in the next Render phase.
/// </summary>
public class UILine : MaskableGraphic
{
    // Below this length a segment has no direction.
    private const float MinSegmentLength = 1e-5f;

    /// <summary>The polyline drawn, in the graphic's local plane.</summary>
    public Vector2[] points = [];

    /// <summary>Line width in canvas units.</summary>
    public float thickness = 5f;

    /// <summary>The palette <see cref="colorIndex"/> picks from.</summary>
    public Color[]? segmentColors;

    public int colorIndex;

    private readonly List<Vector2> _vecList = new();

    /// <summary>Replaces the points without a redraw: the screen changes at the next rebuild.</summary>
    public void SetPoints(Vector2[] points) => this.points = points ?? [];

    /// <summary>Adds a pending point; <see cref="StartDraw"/> draws the pending points.</summary>
    public void Append(Vector2 pos) => _vecList.Add(pos);

    public void StartDraw()
    {
        points = _vecList.ToArray();
        SetVerticesDirty();
    }

    public void Clear()
    {
        points = [];
        _vecList.Clear();
        SetVerticesDirty();
    }

    /// <summary>Stores the palette entry to use; no redraw.</summary>
    public void SetColorIndex(int index) => colorIndex = index;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        vh.Clear();
        if (points is not { Length: >= 2 })
        {
            return;
        }
        var colors = segmentColors;
        var color = Color32.From(colors is not null && colorIndex >= 0 && colorIndex < colors.Length ? colors[colorIndex] : Color);
        var h = thickness * 0.5f;
        for (var k = 0; k < points.Length - 1; k++)
        {
            var p0 = points[k];
            var p1 = points[k + 1];
            var delta = p1 - p0;
            var length = delta.Length();
            var d = length > MinSegmentLength ? delta / length : Vector2.Zero;
            var n = new Vector2(-d.Y * h, d.X * h);
            var start = vh.CurrentVertCount;
            vh.AddVert(Vertex(p0 - n, color));
            vh.AddVert(Vertex(p0 + n, color));
            vh.AddVert(Vertex(p1 + n, color));
            vh.AddVert(Vertex(p1 - n, color));
            vh.AddTriangle(start, start + 1, start + 2);
            vh.AddTriangle(start + 2, start + 3, start);
        }
    }

    private static UiVertex Vertex(Vector2 position, Color32 color)
    {
        var vertex = UiVertex.Simple;
        vertex.Position = new Vector3(position, 0f);
        vertex.Color = color;
        return vertex;
    }
}
