using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Turns pointer input into UI events. In each Input phase it reads the samples of <see cref="PointerSource"/> (with
/// none, the pointer is taken as standing still) and, for each sample, raycasts for the top-most graphic in draw order
/// and sends the events through the handler interfaces: enter and exit as the pointer moves between objects; on a
/// press enter first, then down to the nearest down handler; on a release up to the pressed object and then, in the
/// same frame, click when the nearest click handler under the pointer is the one that was under it at the press;
/// drags past the threshold; a wheel turn as a scroll to the nearest scroll handler under the pointer. <see cref="Execute"/> lets code send an event to an object directly. Main thread only.
/// </summary>
public static partial class EventSystem
{
    /// <summary>Pixels a press must move before a drag begins.</summary>
    public const float DefaultPixelDragThreshold = 10f;

    /// <summary>Seconds (unscaled) within which presses on one object count as a multi-click.</summary>
    public const float MultiClickTime = 0.3f;

    private static readonly List<PointerSample> _samples = new();
    private static readonly List<UiEntry> _entries = new();
    private static readonly List<RaycastResult> _hits = new();
    private static IPointerSource? _source;
    private static PointerEventData? _pointer;
    private static Vector2 _lastPosition;
    private static bool _hasPosition;
    private static bool _wasDown;

    /// <summary>The pointer input read each Input phase; null reads nothing.</summary>
    public static IPointerSource? PointerSource
    {
        get => _source;
        set
        {
            UiRegistry.Touch();
            _source = value;
        }
    }

    /// <summary>Off stops pointer processing (events sent with <see cref="Execute"/> still arrive).</summary>
    public static bool Enabled { get; set; } = true;

    public static float PixelDragThreshold { get; set; } = DefaultPixelDragThreshold;

    /// <summary>The pointer's event data; null until the first sample.</summary>
    public static PointerEventData? Pointer => _pointer;

    /// <summary>True when the pointer is over a UI graphic that takes raycasts.</summary>
    public static bool IsPointerOverUi => _pointer?.PointerEnter is not null;

    /// <summary>Every graphic that takes a hit at a screen point, top-most first (what the pointer would hit now).</summary>
    public static void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        UiTree.Collect(_entries);
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var entry = _entries[i];
            if (Hits(entry, screenPoint))
            {
                results.Add(new RaycastResult(entry.Graphic.SceneObject, entry.Graphic, entry.Layer, screenPoint, i));
            }
        }
        _entries.Clear();
    }

    private static bool Hits(in UiEntry entry, Vector2 point)
    {
        var graphic = entry.Graphic;
        if (!graphic.RaycastTarget || !entry.BlocksRaycasts || graphic.IsDestroyed)
        {
            return false;
        }
        if (entry.Clip is { } clip && !clip.Contains(point))
        {
            return false;
        }
        var rect = graphic.RectTransform;
        var local = rect.Rect;
        // A cheap box test first; the exact test undoes each transform in turn.
        var box = RectTransformUtility.BoundsOf(local, entry.World);
        if (point.X < box.XMin - 0.01f || point.X > box.XMax + 0.01f || point.Y < box.YMin - 0.01f || point.Y > box.YMax + 0.01f)
        {
            return false;
        }
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, point, out var p) && local.Contains(p)
            && graphic.IsRaycastLocationAccepted(point);
    }

    internal static void Process()
    {
        var source = _source;
        if (!Enabled || source is null)
        {
            return;
        }
        _samples.Clear();
        try
        {
            source.ReadSamples(_samples);
        }
        catch (Exception e)
        {
            EngineConsole.LogException(e);
            return;
        }
        if (_samples.Count == 0)
        {
            if (!_hasPosition)
            {
                return;
            }
            _samples.Add(new PointerSample(_lastPosition, _wasDown));
        }
        // Only this method fills the list, so handlers cannot change it under the loop.
        for (var i = 0; i < _samples.Count; i++)
        {
            ProcessSample(_samples[i]);
        }
    }

    private static void ProcessSample(PointerSample sample)
    {
        var data = _pointer ??= new PointerEventData();
        data.Reset();
        data.Delta = _hasPosition ? sample.Position - _lastPosition : Vector2.Zero;
        data.Position = sample.Position;
        _lastPosition = sample.Position;
        _hasPosition = true;
        RaycastAll(sample.Position, _hits);
        data.PointerCurrentRaycast = _hits.Count > 0 ? _hits[0] : default;
        var current = data.PointerCurrentRaycast.SceneObject;
        var pressed = sample.IsDown && !_wasDown;
        var released = !sample.IsDown && _wasDown;
        _wasDown = sample.IsDown;
        if (pressed)
        {
            Press(data, current);
        }
        if (released)
        {
            Release(data, current);
        }
        HandleEnterAndExit(data, current);
        ProcessDrag(data);
        data.ScrollDelta = sample.ScrollDelta;
        if (sample.ScrollDelta != Vector2.Zero)
        {
            ExecuteHierarchy(current, data, PointerEventKind.Scroll);
        }
    }

    private static void Press(PointerEventData data, SceneObject? current)
    {
        HandleEnterAndExit(data, current);
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;
        var downHandler = GetEventHandler(current, PointerEventKind.PointerDown);
        var clickHandler = GetEventHandler(current, PointerEventKind.PointerClick);
        var pressed = downHandler ?? clickHandler;
        var now = Time.UnscaledTime;
        data.ClickCount = pressed is not null && ReferenceEquals(pressed, data.LastPress) && now - data.ClickTime < MultiClickTime
            ? data.ClickCount + 1
            : 1;
        data.ClickTime = now;
        data.PointerPress = pressed;
        data.RawPointerPress = current;
        data.PointerClick = clickHandler;
        if (downHandler is not null)
        {
            Execute(downHandler, data, PointerEventKind.PointerDown);
        }
        data.PointerDrag = GetEventHandler(current, PointerEventKind.Drag);
        if (data.PointerDrag is { } drag)
        {
            Execute(drag, data, PointerEventKind.InitializePotentialDrag);
        }
    }

    private static void Release(PointerEventData data, SceneObject? current)
    {
        var pressed = data.PointerPress;
        Execute(pressed, data, PointerEventKind.PointerUp);
        var clickHandler = GetEventHandler(current, PointerEventKind.PointerClick);
        var click = data.PointerClick;
        if (click is not null && ReferenceEquals(click, clickHandler) && data.EligibleForClick)
        {
            Execute(click, data, PointerEventKind.PointerClick);
        }
        data.EligibleForClick = false;
        if (pressed is not null)
        {
            data.LastPress = pressed;
        }
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerClick = null;
        if (data.Dragging && data.PointerDrag is { } drag)
        {
            Execute(drag, data, PointerEventKind.EndDrag);
        }
        data.Dragging = false;
        data.PointerDrag = null;
    }

    private static void ProcessDrag(PointerEventData data)
    {
        var drag = data.PointerDrag;
        if (drag is null || !data.IsPointerMoving)
        {
            return;
        }
        if (!data.Dragging)
        {
            var threshold = PixelDragThreshold;
            if (data.UseDragThreshold && (data.Position - data.PressPosition).LengthSquared() < threshold * threshold)
            {
                return;
            }
            Execute(drag, data, PointerEventKind.BeginDrag);
            data.Dragging = true;
        }
        // A drag of something else (a scroll view) takes the press away from the pressed object.
        if (data.PointerPress is { } pressed && !ReferenceEquals(pressed, drag))
        {
            Execute(pressed, data, PointerEventKind.PointerUp);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        Execute(drag, data, PointerEventKind.Drag);
    }

    /// <summary>Exits for the objects left and enters for the objects entered, each chain up to the common ancestor.</summary>
    private static void HandleEnterAndExit(PointerEventData data, SceneObject? target)
    {
        if (target is null || data.PointerEnter is null)
        {
            // Leave everything: the entered chain from the deepest object up, then anything else still hovered.
            for (var t = data.PointerEnter?.Transform; t is not null; t = t.Parent)
            {
                if (data.Hovered.Remove(t.SceneObject))
                {
                    Execute(t.SceneObject, data, PointerEventKind.PointerExit);
                }
            }
            foreach (var hovered in data.Hovered.ToArray())
            {
                Execute(hovered, data, PointerEventKind.PointerExit);
            }
            data.Hovered.Clear();
            if (target is null)
            {
                data.PointerEnter = null;
                return;
            }
        }
        var previous = data.PointerEnter;
        if (ReferenceEquals(previous, target))
        {
            return;
        }
        var common = CommonAncestor(previous, target);
        if (previous is not null)
        {
            for (var t = previous.Transform; t is not null; t = t.Parent)
            {
                if (common is not null && ReferenceEquals(t, common.Transform))
                {
                    break;
                }
                Execute(t.SceneObject, data, PointerEventKind.PointerExit);
                data.Hovered.Remove(t.SceneObject);
            }
        }
        data.PointerEnter = target;
        for (var t = target.Transform; t is not null && !ReferenceEquals(t.SceneObject, common); t = t.Parent)
        {
            Execute(t.SceneObject, data, PointerEventKind.PointerEnter);
            data.Hovered.Add(t.SceneObject);
        }
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null)
        {
            return null;
        }
        for (var t = a.Transform; t is not null; t = t.Parent)
        {
            if (b.Transform.IsChildOf(t))
            {
                return t.SceneObject;
            }
        }
        return null;
    }

    internal static void ResetState()
    {
        _samples.Clear();
        _entries.Clear();
        _hits.Clear();
        _handlerLists.Clear();
        _source = null;
        _pointer = null;
        _lastPosition = Vector2.Zero;
        _hasPosition = false;
        _wasDown = false;
        Enabled = true;
        PixelDragThreshold = DefaultPixelDragThreshold;
    }
}
