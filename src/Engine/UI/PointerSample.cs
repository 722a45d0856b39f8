using System.Numerics;

namespace Engine.UI;

/// <summary>The pointer at one moment: where it is on the screen (pixels, origin bottom-left, y up) and whether it is pressed.</summary>
public readonly record struct PointerSample(Vector2 Position, bool IsDown);
