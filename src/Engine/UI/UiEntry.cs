using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>A graphic as one walk of the canvases found it: its place in draw order and what it inherits from above.</summary>
internal readonly record struct UiEntry(
    Graphic Graphic,
    Matrix4x4 World,
    Matrix4x4 CanvasLocal,
    float Alpha,
    bool BlocksRaycasts,
    Rect? Clip,
    Canvas Layer);
