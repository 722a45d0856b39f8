using System.Numerics;

namespace Engine.UI;

/// <summary>
/// One vertex of the draw list: where it lands on the screen (pixels, origin bottom-left, y up), the same point in
/// its root canvas's local space (canvas units, origin at the canvas's centre; what the guide-mask shaders read), its
/// texture coordinate and its final colour (graphic colour × tint × canvas-group alpha).
/// </summary>
public readonly record struct DrawVertex(Vector2 Position, Vector2 CanvasPosition, Vector2 Uv, Color32 Color);
