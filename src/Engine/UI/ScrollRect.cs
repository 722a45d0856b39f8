using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A scroll area: the pointer drags <see cref="Content"/> inside <see cref="Viewport"/> (the area's own rect when none
/// is set) along the enabled axes, the wheel moves it by <see cref="ScrollSensitivity"/> canvas units a notch, and after
/// a drag it glides on (<see cref="Inertia"/>) and, when elastic, springs back inside the edges. Pointer events arrive
/// in the Input phase; the glide and the spring run in LateUpdate on unscaled time. Every move of the content raises
/// <see cref="OnValueChanged"/> at once. The content is expected to be a direct, unrotated, unscaled child of the
/// viewport; put a <see cref="RectMask2D"/> on the viewport to clip it.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? _content;
    private RectTransform? _viewport;
    private Vector2 _velocity;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previousPosition;
    private bool _dragging;

    /// <summary>Raised with the content's anchored position whenever it moves (drag, wheel, glide, spring or code).</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public RectTransform? Content
    {
        get => _content.IsAlive() ? _content : null;
        set => _content = value;
    }

    /// <summary>The visible area; none means this object's own rect.</summary>
    public RectTransform? Viewport
    {
        get => _viewport.IsAlive() ? _viewport : null;
        set => _viewport = value;
    }

    public RectTransform ViewRect => Viewport ?? SceneObject.RectTransform!;

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>Seconds the elastic spring takes, roughly, to bring the content back inside.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The share of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units the content moves per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 80f;

    /// <summary>The glide speed in canvas units per second.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    /// <summary>Stops the glide and the spring where the content is.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>Moves the content to an anchored position (the axes that do not scroll keep theirs) and raises the event.</summary>
    public void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content is not { } content)
        {
            return;
        }
        var current = content.AnchoredPosition;
        if (!Horizontal)
        {
            position.X = current.X;
        }
        if (!Vertical)
        {
            position.Y = current.Y;
        }
        if (position == current)
        {
            return;
        }
        content.AnchoredPosition = position;
        OnValueChanged.Invoke(position);
    }

    /// <summary>
    /// How far the content must move (in the viewport's units) to sit inside the edges, after adding
    /// <paramref name="delta"/> to its position; zero when it fits. Content smaller than the view is kept at its pivot's side.
    /// </summary>
    public Vector2 CalculateOffset(Vector2 delta)
    {
        if (Content is not { } content || MovementType == ScrollMovementType.Unrestricted)
        {
            return Vector2.Zero;
        }
        var view = ViewRect.Rect;
        var local = content.Rect;
        var at = new Vector2(content.LocalPosition.X, content.LocalPosition.Y) + delta;
        var min = local.Min + at;
        var max = local.Max + at;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            offset.X = AxisOffset(view.XMin, view.XMax, min.X, max.X, content.Pivot.X);
        }
        if (Vertical)
        {
            offset.Y = AxisOffset(view.YMin, view.YMax, min.Y, max.Y, content.Pivot.Y);
        }
        return offset;
    }

    private static float AxisOffset(float viewMin, float viewMax, float contentMin, float contentMax, float pivot)
    {
        var spare = (viewMax - viewMin) - (contentMax - contentMin);
        if (spare > 0f)
        {
            // Short content stays put on its pivot's side: the bounds grow around the pivot to the view's length.
            contentMin -= spare * pivot;
            contentMax += spare * (1f - pivot);
        }
        if (contentMin > viewMin)
        {
            return viewMin - contentMin;
        }
        if (contentMax < viewMax)
        {
            return viewMax - contentMax;
        }
        return 0f;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        _velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (Content is not { } content || !ToViewLocal(eventData.Position, out _pointerStart))
        {
            return;
        }
        _contentStart = content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!_dragging || Content is not { } content || !ToViewLocal(eventData.Position, out var pointer))
        {
            return;
        }
        var position = _contentStart + (pointer - _pointerStart);
        // The offset is measured from where the content would land, so the pull resists in proportion.
        var offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovementType.Elastic)
        {
            var view = ViewRect.Rect.Size;
            if (offset.X != 0f)
            {
                position.X -= RubberDelta(offset.X, view.X);
            }
            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, view.Y);
            }
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        _dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (Content is not { } content)
        {
            return;
        }
        var delta = eventData.ScrollDelta;
        // One wheel serves a one-axis area whichever way it turns.
        if (Horizontal && !Vertical && delta.X == 0f)
        {
            delta.X = -delta.Y;
        }
        var position = content.AnchoredPosition + new Vector2(-delta.X, -delta.Y) * ScrollSensitivity;
        if (MovementType == ScrollMovementType.Clamped)
        {
            position += CalculateOffset(position - content.AnchoredPosition);
        }
        _velocity = Vector2.Zero;
        SetContentAnchoredPosition(position);
    }

    protected override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (Content is not { } content)
        {
            return;
        }
        var dt = Time.UnscaledDeltaTime;
        var position = content.AnchoredPosition;
        if (!_dragging && dt > 0f)
        {
            var offset = CalculateOffset(Vector2.Zero);
            var target = position;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                ref var speed = ref axis == 0 ? ref _velocity.X : ref _velocity.Y;
                var at = axis == 0 ? target.X : target.Y;
                if (MovementType == ScrollMovementType.Elastic && off != 0f)
                {
                    at = SmoothDamp(at, at + off, ref speed, Elasticity, dt);
                    if (MathF.Abs(at - (axis == 0 ? position.X : position.Y) - off) < 0.5f)
                    {
                        // Land on the edge; the rounding drops the float noise of the rect maths (it lands on 0, not 1e-5).
                        at = MathF.Round(((axis == 0 ? position.X : position.Y) + off) * 1024f) / 1024f;
                        speed = 0f;
                    }
                }
                else if (Inertia)
                {
                    speed *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(speed) < 1f)
                    {
                        speed = 0f;
                    }
                    at += speed * dt;
                }
                else
                {
                    speed = 0f;
                }
                if (axis == 0)
                {
                    target.X = at;
                }
                else
                {
                    target.Y = at;
                }
            }
            if (MovementType == ScrollMovementType.Clamped)
            {
                target += CalculateOffset(target - position);
            }
            SetContentAnchoredPosition(target);
        }
        if (_dragging && Inertia && dt > 0f)
        {
            var moved = (content.AnchoredPosition - _previousPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, moved, MathF.Min(1f, dt * 10f));
        }
        _previousPosition = content.AnchoredPosition;
    }

    private bool ToViewLocal(Vector2 screenPoint, out Vector2 local) =>
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, screenPoint, out local);

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    // A critically damped spring towards the target (the usual game-engine smooth damp).
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }
}
