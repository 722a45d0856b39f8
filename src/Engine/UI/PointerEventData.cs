using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The pointer as the event handlers see it. One instance follows the pointer from frame to frame; code may build its
/// own to send events with <see cref="EventSystem.Execute"/>. Object references read as null once their object is
/// destroyed. During a pointer-down the press fields (<see cref="PointerPress"/>, <see cref="RawPointerPress"/>,
/// <see cref="PressPosition"/>, <see cref="ClickCount"/>) already describe the new press.
/// </summary>
public sealed class PointerEventData
{
    private SceneObject? _pointerEnter;
    private SceneObject? _pointerPress;
    private SceneObject? _rawPointerPress;
    private SceneObject? _lastPress;
    private SceneObject? _pointerDrag;
    private SceneObject? _pointerClick;

    /// <summary>Screen position in pixels (origin bottom-left, y up).</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous sample, in pixels.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>The wheel's turn in the current sample (notches; y positive when turned away from the user).</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>The object the pointer is over (the top-most hit), which received the last enter.</summary>
    public SceneObject? PointerEnter
    {
        get => Alive(_pointerEnter);
        set => _pointerEnter = value;
    }

    /// <summary>The object that received the pointer-down (or, with no down handler, the click handler); up goes to it.</summary>
    public SceneObject? PointerPress
    {
        get => Alive(_pointerPress);
        set => _pointerPress = value;
    }

    /// <summary>The object hit when the press began, whether or not it handles anything.</summary>
    public SceneObject? RawPointerPress
    {
        get => Alive(_rawPointerPress);
        set => _rawPointerPress = value;
    }

    /// <summary>The object pressed before the current press (for counting clicks).</summary>
    public SceneObject? LastPress
    {
        get => Alive(_lastPress);
        set => _lastPress = value;
    }

    /// <summary>The object that receives drag events for the current press.</summary>
    public SceneObject? PointerDrag
    {
        get => Alive(_pointerDrag);
        set => _pointerDrag = value;
    }

    /// <summary>The nearest click handler when the press began; the click goes to it if it is also the nearest at release.</summary>
    public SceneObject? PointerClick
    {
        get => Alive(_pointerClick);
        set => _pointerClick = value;
    }

    /// <summary>The top-most hit of the current sample.</summary>
    public RaycastResult PointerCurrentRaycast { get; set; }

    /// <summary>The top-most hit when the current press began.</summary>
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The objects the pointer is over: the hit object and the ancestors that received an enter.</summary>
    public List<SceneObject> Hovered { get; } = new();

    public PointerButton Button { get; set; } = PointerButton.Left;

    /// <summary>-1 for the mouse (which stands for the first touch).</summary>
    public int PointerId { get; set; } = -1;

    /// <summary>Cleared when the press moves into a drag of another object, so the release clicks nothing.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>Presses on the same object within <see cref="EventSystem.MultiClickTime"/> count up.</summary>
    public int ClickCount { get; set; }

    /// <summary>Unscaled time of the last press.</summary>
    public float ClickTime { get; set; }

    /// <summary>Whether a drag waits for <see cref="EventSystem.PixelDragThreshold"/> of movement.</summary>
    public bool UseDragThreshold { get; set; } = true;

    public bool Dragging { get; set; }

    /// <summary>Set by a handler that consumed the event; cleared for each new sample.</summary>
    public bool Used { get; private set; }

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    public void Use() => Used = true;

    internal void Reset() => Used = false;

    private static SceneObject? Alive(SceneObject? obj) => obj.IsAlive() ? obj : null;

    public override string ToString() =>
        $"pointer at {Position} enter {PointerEnter?.Name ?? "none"} press {PointerPress?.Name ?? "none"} drag {PointerDrag?.Name ?? "none"}";
}
