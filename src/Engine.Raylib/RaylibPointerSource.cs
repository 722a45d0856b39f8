using System.Numerics;
using Engine.UI;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// The window's mouse as the engine's pointer: position in screen pixels with y up, the left button as the press.
/// The window polls it once a frame before the engine's frame; a sample is queued only when something changed (a
/// wheel turn always counts).
/// raylib reports button states per frame, so a press and release inside one frame are not seen.
/// </summary>
public sealed class RaylibPointerSource : IPointerSource
{
    private readonly List<PointerSample> _pending = new();
    private PointerSample? _last;

    internal RaylibPointerSource()
    {
    }

    /// <summary>The last sample read from the mouse.</summary>
    public PointerSample Current => _last ?? default;

    /// <summary>A window point (pixels from the top-left corner) as a screen point (pixels from the bottom-left, y up).</summary>
    public static Vector2 ToScreen(Vector2 windowPoint, int windowHeight) => new(windowPoint.X, windowHeight - windowPoint.Y);

    void IPointerSource.ReadSamples(List<PointerSample> samples)
    {
        samples.AddRange(_pending);
        _pending.Clear();
    }

    /// <summary>Reads the mouse as raylib saw it at the last event poll. Window thread.</summary>
    internal void Poll(int windowHeight)
    {
        var sample = new PointerSample(ToScreen(Rl.GetMousePosition(), windowHeight), Rl.IsMouseButtonDown(MouseButton.Left));
        var wheel = Rl.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            // A wheel turn is news even when the mouse stood still; the stored sample keeps no turn to compare with.
            _last = sample;
            _pending.Add(sample with { ScrollDelta = wheel });
            return;
        }
        if (_last == sample)
        {
            return;
        }
        _last = sample;
        _pending.Add(sample);
    }
}
