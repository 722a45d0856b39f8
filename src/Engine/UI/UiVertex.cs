using System.Numerics;

namespace Engine.UI;

/// <summary>One vertex of a graphic's mesh: position in the graphic's local space (pivot at the origin, y up), colour, texture coordinate.</summary>
public struct UiVertex
{
    public Vector3 Position;
    public Color32 Color;
    public Vector2 Uv;

    public UiVertex(Vector3 position, Color32 color, Vector2 uv)
    {
        Position = position;
        Color = color;
        Uv = uv;
    }

    /// <summary>A white vertex at the origin: the defaults of every attribute.</summary>
    public static UiVertex Simple => new(Vector3.Zero, Color32.White, Vector2.Zero);
}
