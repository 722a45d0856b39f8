using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Everything the canvases draw in one frame, in draw order: canvases by sorting order, each in hierarchy order
/// (depth first). Consecutive triangles with the same texture, material and clip rectangle share one command. Built
/// in the Render phase when a renderer is set, or on request (<see cref="UiSystem.BuildDrawList"/>).
/// </summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> _commands = new();
    private DrawVertex[] _vertices = new DrawVertex[256];
    private int[] _indices = new int[384];
    private int _vertexCount;
    private int _indexCount;

    public IReadOnlyList<DrawCommand> Commands => _commands;

    /// <summary>The colour the screen is cleared to before the commands (the bars beside the game area), or null for the renderer's own.</summary>
    public Color? BarColor { get; internal set; }

    public ReadOnlySpan<DrawVertex> Vertices => _vertices.AsSpan(0, _vertexCount);

    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, _indexCount);

    public int VertexCount => _vertexCount;

    public int IndexCount => _indexCount;

    /// <summary>The vertices a command's triangles use.</summary>
    public ReadOnlySpan<DrawVertex> VerticesOf(DrawCommand command) => _vertices.AsSpan(command.VertexStart, command.VertexCount);

    /// <summary>A copy that later frames do not change.</summary>
    public DrawList Copy()
    {
        var copy = new DrawList();
        copy._commands.AddRange(_commands);
        copy.BarColor = BarColor;
        copy._vertices = Vertices.ToArray();
        copy._indices = Indices.ToArray();
        copy._vertexCount = _vertexCount;
        copy._indexCount = _indexCount;
        return copy;
    }

    internal void Clear()
    {
        _commands.Clear();
        BarColor = null;
        _vertexCount = 0;
        _indexCount = 0;
    }

    internal int BeginVertices(int count)
    {
        var start = _vertexCount;
        if (_vertices.Length < start + count)
        {
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, start + count));
        }
        _vertexCount += count;
        return start;
    }

    internal Span<DrawVertex> VertexSpan(int start, int count) => _vertices.AsSpan(start, count);

    /// <summary>Forgets vertices added after <paramref name="count"/> (a culled graphic).</summary>
    internal void TruncateVertices(int count) => _vertexCount = count;

    /// <summary>Adds triangles whose indices are relative to <paramref name="vertexBase"/>, merging with the last command when it matches.</summary>
    internal void AddTriangles(IReadOnlyList<int> indices, int from, int to, int vertexBase, Texture2D? texture, Material? material, Rect? clip)
    {
        var count = to - from;
        if (count <= 0)
        {
            return;
        }
        var start = _indexCount;
        if (_indices.Length < start + count)
        {
            Array.Resize(ref _indices, Math.Max(_indices.Length * 2, start + count));
        }
        var min = int.MaxValue;
        var max = int.MinValue;
        for (var i = 0; i < count; i++)
        {
            var index = vertexBase + indices[from + i];
            _indices[start + i] = index;
            min = Math.Min(min, index);
            max = Math.Max(max, index);
        }
        _indexCount += count;
        if (_commands.Count > 0)
        {
            var last = _commands[^1];
            if (ReferenceEquals(last.Texture, texture) && ReferenceEquals(last.Material, material) && last.ClipRect == clip
                && last.IndexStart + last.IndexCount == start)
            {
                var vertexStart = Math.Min(last.VertexStart, min);
                var vertexEnd = Math.Max(last.VertexStart + last.VertexCount, max + 1);
                _commands[^1] = last with { IndexCount = last.IndexCount + count, VertexStart = vertexStart, VertexCount = vertexEnd - vertexStart };
                return;
            }
        }
        _commands.Add(new DrawCommand(texture, material, clip, start, count, min, max - min + 1));
    }

    /// <summary>The box around a run of vertices' screen positions.</summary>
    internal Rect BoundsOf(int start, int count)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = start; i < start + count; i++)
        {
            min = Vector2.Min(min, _vertices[i].Position);
            max = Vector2.Max(max, _vertices[i].Position);
        }
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }
}
