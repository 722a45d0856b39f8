namespace Engine.Tweening;

public abstract partial class Tween
{
    /// <summary>
    /// Seconds by which a cycle or delay may fall short and still count as done: frame deltas are floats, and
    /// three frames of 0.1 s must end a 0.3 s tween on the third frame although they add up to a little less.
    /// </summary>
    internal const double TimeEpsilon = 1e-5;

    private double _delayElapsed;

    /// <summary>One advance by the frame's delta; called by the runner in the Tweens phase.</summary>
    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        if (!IsActive)
        {
            return;
        }
        if (IsTargetGone)
        {
            End(Phase.Killed);
            return;
        }
        if (_paused)
        {
            return;
        }
        double delta = IgnoresTimeScale ? unscaledDelta : scaledDelta;
        if (_phase == Phase.Waiting)
        {
            _delayElapsed += delta;
            if (_delayElapsed < _delay - TimeEpsilon)
            {
                return;
            }
            delta = Math.Max(0d, _delayElapsed - _delay);
            _phase = Phase.Playing;
            CaptureStart();
            if (!IsActive)
            {
                return;
            }
        }
        Elapsed += delta;
        var finished = Locate(Elapsed, out var share);
        Apply(EaseFunctions.Evaluate(Ease, share));
        if (IsActive)
        {
            _onUpdate?.Invoke();
        }
        if (finished && IsActive)
        {
            Finish();
        }
    }

    /// <summary>Where on its curve the tween stands after <paramref name="elapsed"/> seconds; true past the last cycle.</summary>
    private bool Locate(double elapsed, out float share)
    {
        if (_duration <= 0f)
        {
            share = FinalShare();
            return true;
        }
        var cycles = elapsed / _duration;
        var nearest = Math.Round(cycles);
        if (Math.Abs(cycles - nearest) * _duration <= TimeEpsilon)
        {
            cycles = nearest;
        }
        if (_loops > 0 && cycles >= _loops)
        {
            share = FinalShare();
            return true;
        }
        var cycle = Math.Floor(cycles);
        var along = (float)(cycles - cycle);
        share = IsBackwards(cycle) ? 1f - along : along;
        return false;
    }

    /// <summary>The curve position at the end of the last cycle: the end, or the start after an even yoyo.</summary>
    private float FinalShare() => _loops > 0 && IsBackwards(_loops - 1) ? 0f : 1f;

    // Odd cycles of a yoyo run back; the parity test on a long avoids a floating-point remainder per frame.
    private bool IsBackwards(double cycle) => LoopType == LoopType.Yoyo && ((long)cycle & 1L) == 1L;
}
