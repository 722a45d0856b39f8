using System.Numerics;
using Engine.UI;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// The window's mouse as the engine's pointer: position in screen pixels with y up, the left button as the press.
/// While the window's event hook is in place (<see cref="SeesEveryEvent"/>) every press, release and move that the
/// window's event poll reports becomes a sample, in order, so a press and release within one frame are a click and two
/// taps within one frame two clicks; runs of moves with nothing between them are merged into their last position.
/// Without the hook the mouse is read once a frame, and a press and release between two reads are not seen. A wheel
/// turn is read once a frame and always makes a sample. The window polls it once a frame before the engine's frame;
/// the engine reads the samples in its Input phase.
/// </summary>
public sealed class RaylibPointerSource : IPointerSource
{
    /// <summary>Samples kept for a reader that does not come (the event system off); older ones are dropped.</summary>
    internal const int MaxPending = 1024;

    private readonly List<PointerSample> _pending = new();
    // Window points (pixels from the top-left corner); turned into screen points at the poll, at the current height.
    private readonly List<(Vector2 Point, bool IsDown, bool IsMove)> _events = new();
    private Vector2 _pointer;
    private bool _down;
    private PointerSample? _last;

    internal RaylibPointerSource()
    {
    }

    /// <summary>True when the window's every pointer event arrives here; false when the mouse is read once a frame.</summary>
    public bool SeesEveryEvent { get; internal set; }

    /// <summary>The last sample read from the mouse.</summary>
    public PointerSample Current => _last ?? default;

    /// <summary>A window point (pixels from the top-left corner) as a screen point (pixels from the bottom-left, y up).</summary>
    public static Vector2 ToScreen(Vector2 windowPoint, int windowHeight) => new(windowPoint.X, windowHeight - windowPoint.Y);

    void IPointerSource.ReadSamples(List<PointerSample> samples)
    {
        samples.AddRange(_pending);
        _pending.Clear();
    }

    /// <summary>The cursor moved to a window point. Called from the window's event poll (window thread).</summary>
    internal void OnCursorMoved(float x, float y)
    {
        _pointer = new Vector2(x, y);
        if (_events.Count > 0 && _events[^1].IsMove)
        {
            _events[^1] = (_pointer, _down, true);
            return;
        }
        _events.Add((_pointer, _down, true));
    }

    /// <summary>The left button went down or up where the cursor last was. Called from the window's event poll.</summary>
    internal void OnLeftButton(bool pressed)
    {
        _down = pressed;
        _events.Add((_pointer, pressed, false));
    }

    /// <summary>
    /// Turns what the last event poll reported into samples; without the event hook, reads the mouse as raylib saw it
    /// at that poll. Window thread, before the engine's frame.
    /// </summary>
    internal void Poll(int windowHeight)
    {
        PointerSample now;
        if (SeesEveryEvent)
        {
            foreach (var (point, isDown, _) in _events)
            {
                Add(new PointerSample(ToScreen(point, windowHeight), isDown));
            }
            _events.Clear();
            now = new PointerSample(ToScreen(_pointer, windowHeight), _down);
        }
        else
        {
            now = new PointerSample(ToScreen(Rl.GetMousePosition(), windowHeight), Rl.IsMouseButtonDown(MouseButton.Left));
        }
        var wheel = Rl.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            // A wheel turn is news even when the mouse stood still; the stored sample keeps no turn to compare with.
            _last = now;
            Queue(now with { ScrollDelta = wheel });
            return;
        }
        Add(now);
    }

    private void Add(PointerSample sample)
    {
        if (_last == sample)
        {
            return;
        }
        _last = sample;
        Queue(sample);
    }

    private void Queue(PointerSample sample)
    {
        if (_pending.Count == MaxPending)
        {
            _pending.RemoveAt(0);
        }
        _pending.Add(sample);
    }
}
