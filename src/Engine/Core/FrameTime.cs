namespace Engine.Core;

/// <summary>
/// The loop's time arithmetic over a clock: each frame's raw delta is clamped to <see cref="MaximumDeltaTime"/>,
/// then scaled by <see cref="TimeScale"/>. Frame numbers count from 1 for the first frame run.
/// </summary>
public sealed class FrameTime
{
    private readonly IClock _clock;
    private readonly double _start;
    private double _lastFrameAt;
    private float _timeScale = 1f;

    public FrameTime(IClock clock)
    {
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _start = clock.Now;
        _lastFrameAt = _start;
    }

    /// <summary>The longest frame the loop will account for, so a stall does not fling time forward.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>The largest time scale accepted: past it, scaled time outruns the precision of timers and tweens.</summary>
    public const float MaximumTimeScale = 100f;

    /// <summary>Multiplies scaled time; 0 freezes it. From 0 to <see cref="MaximumTimeScale"/>.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "time scale cannot be negative");
            }
            if (!(value <= MaximumTimeScale))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value,
                    $"time scale must be a finite number no larger than {MaximumTimeScale}");
            }
            _timeScale = value;
        }
    }

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the first frame began.</summary>
    public double ScaledTime { get; private set; }

    /// <summary>Unscaled seconds since the first frame began.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since the loop was created, read from the clock at the moment of asking.</summary>
    public double RealtimeSinceStartup => _clock.Now - _start;

    /// <summary>The number of the frame being run; 0 before the first frame.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Starts a frame: reads the clock once and advances every value.</summary>
    public void BeginFrame()
    {
        var now = _clock.Now;
        var raw = Math.Max(0d, now - _lastFrameAt);
        _lastFrameAt = now;
        UnscaledDeltaTime = (float)Math.Min(raw, MaximumDeltaTime);
        DeltaTime = UnscaledDeltaTime * _timeScale;
        UnscaledTime += UnscaledDeltaTime;
        ScaledTime += DeltaTime;
        FrameCount++;
    }
}
