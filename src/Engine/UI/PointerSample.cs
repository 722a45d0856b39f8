using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The pointer at one moment: where it is on the screen (pixels, origin bottom-left, y up), whether it is pressed, and
/// how far the wheel turned since the previous sample (notches; y positive when turned away from the user).
/// </summary>
public readonly record struct PointerSample(Vector2 Position, bool IsDown, Vector2 ScrollDelta = default);
