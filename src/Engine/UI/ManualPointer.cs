using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A pointer for tests that moves, presses and releases the way real input does: each call queues a sample that the
/// next frame's Input phase processes in order, so <c>Click</c> followed by one frame gives enter, down, up and click
/// in that frame. Canvas points are in the local space of <see cref="Canvas"/> (or the main canvas): canvas units with
/// the origin at the canvas's centre, y up.
/// </summary>
public sealed class ManualPointer : IPointerSource
{
    private readonly List<PointerSample> _pending = new();

    public ManualPointer(Canvas? canvas = null)
    {
        Canvas = canvas;
    }

    /// <summary>The canvas whose local space canvas points are given in; null uses <see cref="UI.Canvas.Main"/>.</summary>
    public Canvas? Canvas { get; set; }

    /// <summary>The pointer's position in screen pixels after the queued moves.</summary>
    public Vector2 ScreenPosition { get; private set; }

    public bool IsDown { get; private set; }

    /// <summary>Makes this the event system's pointer source and returns it.</summary>
    public ManualPointer Install()
    {
        EventSystem.PointerSource = this;
        return this;
    }

    /// <summary>Moves to a canvas point (pressed or not, as now).</summary>
    public void MoveTo(Vector2 canvasPoint) => MoveToScreen(ToScreen(canvasPoint));

    /// <summary>Moves to the centre of a rect node.</summary>
    public void MoveTo(RectTransform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        MoveToScreen(RectTransformUtility.WorldToScreenPoint(target.TransformPoint(new Vector3(target.Rect.Center, 0f))));
    }

    public void MoveToScreen(Vector2 screenPoint)
    {
        ScreenPosition = screenPoint;
        _pending.Add(new PointerSample(screenPoint, IsDown));
    }

    public void Press()
    {
        IsDown = true;
        _pending.Add(new PointerSample(ScreenPosition, true));
    }

    public void Release()
    {
        IsDown = false;
        _pending.Add(new PointerSample(ScreenPosition, false));
    }

    /// <summary>Turns the wheel where the pointer is (notches; positive turns away from the user, showing earlier content).</summary>
    public void Scroll(float notches) => _pending.Add(new PointerSample(ScreenPosition, IsDown, new Vector2(0f, notches)));

    /// <summary>Move, press and release at a canvas point: one click in the next frame.</summary>
    public void Click(Vector2 canvasPoint)
    {
        MoveTo(canvasPoint);
        Press();
        Release();
    }

    /// <summary>Move, press and release at the centre of a rect node.</summary>
    public void Click(RectTransform target)
    {
        MoveTo(target);
        Press();
        Release();
    }

    /// <summary>Moves to a canvas point in even steps (samples of one frame), keeping the button as it is.</summary>
    public void DragTo(Vector2 canvasPoint, int steps = 4)
    {
        var from = ScreenPosition;
        var to = ToScreen(canvasPoint);
        steps = Math.Max(1, steps);
        for (var i = 1; i <= steps; i++)
        {
            MoveToScreen(Vector2.Lerp(from, to, i / (float)steps));
        }
    }

    void IPointerSource.ReadSamples(List<PointerSample> samples)
    {
        samples.AddRange(_pending);
        _pending.Clear();
    }

    private Vector2 ToScreen(Vector2 canvasPoint)
    {
        var canvas = Canvas.IsAlive() ? Canvas : UI.Canvas.Main;
        if (canvas is null)
        {
            throw new InvalidOperationException("no canvas to place a canvas point on; give the pointer a canvas or enable one");
        }
        return canvas.CanvasToScreenPoint(canvasPoint);
    }
}
