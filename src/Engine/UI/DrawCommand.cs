using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A run of triangles drawn with one texture (null: plain white), one material (null: <see cref="Material.DefaultShader"/>)
/// and one clip rectangle in screen pixels (null: no clipping). <see cref="IndexStart"/> and <see cref="IndexCount"/>
/// select the triangles in <see cref="DrawList.Indices"/>; the indices they hold point into <see cref="DrawList.Vertices"/>,
/// all within <see cref="VertexStart"/> .. <see cref="VertexStart"/> + <see cref="VertexCount"/>.
/// </summary>
public readonly record struct DrawCommand(
    Texture2D? Texture,
    Material? Material,
    Rect? ClipRect,
    int IndexStart,
    int IndexCount,
    int VertexStart,
    int VertexCount);
