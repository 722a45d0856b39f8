using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Collects the vertices and triangles of a graphic's mesh while <see cref="Graphic.OnPopulateMesh"/> runs (in the
/// Render phase, or when <see cref="Graphic.UpdateMesh"/> is called). Indices count from the first vertex of the mesh.
/// </summary>
public sealed class VertexHelper
{
    private readonly List<UiVertex> _vertices = new();
    private readonly List<int> _indices = new();
    private readonly List<TextureRange> _textureRanges = new();

    public int CurrentVertCount => _vertices.Count;

    public int CurrentIndexCount => _indices.Count;

    public IReadOnlyList<UiVertex> Vertices => _vertices;

    public IReadOnlyList<int> Indices => _indices;

    /// <summary>Where the mesh switches texture (glyphs on several atlas pages); empty means the graphic's main texture throughout.</summary>
    internal List<TextureRange> TextureRanges => _textureRanges;

    internal List<UiVertex> VertexList => _vertices;

    internal List<int> IndexList => _indices;

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
        _textureRanges.Clear();
    }

    public void AddVert(Vector3 position, Color32 color, Vector2 uv) => _vertices.Add(new UiVertex(position, color, uv));

    public void AddVert(UiVertex vertex) => _vertices.Add(vertex);

    public void AddTriangle(int index0, int index1, int index2)
    {
        _indices.Add(index0);
        _indices.Add(index1);
        _indices.Add(index2);
    }

    /// <summary>Adds four vertices (in order around the quad) and the triangles (0, 1, 2) and (2, 3, 0).</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UiVertex> quad)
    {
        if (quad.Length != 4)
        {
            throw new ArgumentException($"a quad has 4 vertices, got {quad.Length}", nameof(quad));
        }
        var start = _vertices.Count;
        for (var i = 0; i < 4; i++)
        {
            _vertices.Add(quad[i]);
        }
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Adds an axis-aligned quad from its position and texture rectangles, corners bottom-left first, clockwise.</summary>
    public void AddRectQuad(Rect position, Rect uv, Color32 color)
    {
        var start = _vertices.Count;
        _vertices.Add(new UiVertex(new Vector3(position.XMin, position.YMin, 0), color, new Vector2(uv.XMin, uv.YMin)));
        _vertices.Add(new UiVertex(new Vector3(position.XMin, position.YMax, 0), color, new Vector2(uv.XMin, uv.YMax)));
        _vertices.Add(new UiVertex(new Vector3(position.XMax, position.YMax, 0), color, new Vector2(uv.XMax, uv.YMax)));
        _vertices.Add(new UiVertex(new Vector3(position.XMax, position.YMin, 0), color, new Vector2(uv.XMax, uv.YMin)));
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    public void PopulateUIVertex(ref UiVertex vertex, int index) => vertex = _vertices[index];

    public void SetUIVertex(UiVertex vertex, int index) => _vertices[index] = vertex;

    /// <summary>Triangles added from now on sample <paramref name="texture"/> instead of the graphic's main texture.</summary>
    internal void UseTexture(Texture2D? texture)
    {
        if (_textureRanges.Count > 0 && ReferenceEquals(_textureRanges[^1].Texture, texture))
        {
            return;
        }
        _textureRanges.Add(new TextureRange(_indices.Count, texture));
    }

    internal readonly record struct TextureRange(int IndexStart, Texture2D? Texture);
}
