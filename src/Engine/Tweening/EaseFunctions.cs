namespace Engine.Tweening;

/// <summary>
/// The ease curves: each maps the share of a cycle played (0 to 1) to the share of the way from start to end.
/// The standard Penner curves, plus the flash family. Pure functions, any thread.
/// </summary>
/// <remarks>
/// Every curve gives exactly 0 at 0 and exactly 1 at 1. Back and elastic curves overshoot in between.
/// The flash curves swing from start to end and back <see cref="FlashSwings"/> times (an odd number, so they
/// arrive at the end); Flash swings at even speed, InFlash, OutFlash and InOutFlash time the swings along the
/// quad in, out and in-out curves.
/// </remarks>
public static class EaseFunctions
{
    /// <summary>The ease that <see cref="Ease.Unset"/> and unknown numbers play as.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    /// <summary>One-way trips between start and end that a flash curve makes: end, start, end, start, end.</summary>
    public const int FlashSwings = 5;

    /// <summary>The first and last numbers of <see cref="Ease"/>.</summary>
    public const int FirstNumber = (int)Ease.Unset;

    public const int LastNumber = (int)Ease.InOutFlash;

    private const float BackOvershoot = 1.70158f;
    private const float BackInOutOvershoot = BackOvershoot * 1.525f;
    private const float ElasticStep = 2f * MathF.PI / 3f;
    private const float ElasticInOutStep = 2f * MathF.PI / 4.5f;
    private const float BounceScale = 7.5625f;
    private const float BounceSpan = 2.75f;

    /// <summary>The ease a script's number stands for; numbers outside 0 to 35 give <see cref="Ease.Unset"/>.</summary>
    public static Ease FromNumber(int number) =>
        number is >= FirstNumber and <= LastNumber ? (Ease)number : Ease.Unset;

    /// <summary>The ease that actually plays: <see cref="DefaultEase"/> for Unset and for undefined values.</summary>
    public static Ease Resolve(Ease ease) =>
        ease is > Ease.Unset and <= Ease.InOutFlash ? ease : DefaultEase;

    /// <summary>The curve's value at <paramref name="t"/>, which is clamped to 0..1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Exact endpoints, whatever rounding the formulas carry; NaN plays as the start.
        if (!(t > 0f))
        {
            return 0f;
        }
        if (t >= 1f)
        {
            return 1f;
        }
        return Resolve(ease) switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => (1f - MathF.Cos(MathF.PI * t)) / 2f,
            Ease.InQuad => t * t,
            Ease.OutQuad => Out(t, 2),
            Ease.InOutQuad => InOut(t, 2),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => Out(t, 3),
            Ease.InOutCubic => InOut(t, 3),
            Ease.InQuart => t * t * t * t,
            Ease.OutQuart => Out(t, 4),
            Ease.InOutQuart => InOut(t, 4),
            Ease.InQuint => t * t * t * t * t,
            Ease.OutQuint => Out(t, 5),
            Ease.InOutQuint => InOut(t, 5),
            Ease.InExpo => MathF.Pow(2f, 10f * t - 10f),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f
                ? MathF.Pow(2f, 20f * t - 10f) / 2f
                : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f,
            Ease.InCirc => 1f - MathF.Sqrt(1f - t * t),
            Ease.OutCirc => MathF.Sqrt(1f - (t - 1f) * (t - 1f)),
            Ease.InOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                : (MathF.Sqrt(1f - Square(-2f * t + 2f)) + 1f) / 2f,
            Ease.InElastic => -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticStep),
            Ease.OutElastic => MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticStep) + 1f,
            Ease.InOutElastic => t < 0.5f
                ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutStep)) / 2f
                : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutStep) / 2f + 1f,
            Ease.InBack => (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t,
            Ease.OutBack => 1f + (BackOvershoot + 1f) * Cube(t - 1f) + BackOvershoot * Square(t - 1f),
            Ease.InOutBack => t < 0.5f
                ? Square(2f * t) * ((BackInOutOvershoot + 1f) * 2f * t - BackInOutOvershoot) / 2f
                : (Square(2f * t - 2f) * ((BackInOutOvershoot + 1f) * (2f * t - 2f) + BackInOutOvershoot) + 2f) / 2f,
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f
                ? (1f - OutBounce(1f - 2f * t)) / 2f
                : (1f + OutBounce(2f * t - 1f)) / 2f,
            Ease.Flash => Swing(t),
            Ease.InFlash => Swing(t * t),
            Ease.OutFlash => Swing(Out(t, 2)),
            Ease.InOutFlash => Swing(InOut(t, 2)),
            _ => Out(t, 2),
        };
    }

    private static float Square(float x) => x * x;

    private static float Cube(float x) => x * x * x;

    private static float Out(float t, int power) => 1f - Power(1f - t, power);

    private static float InOut(float t, int power) => t < 0.5f
        ? Power(2f * t, power) / 2f
        : 1f - Power(-2f * t + 2f, power) / 2f;

    // Whole powers by multiplication: MathF.Pow costs several times more, and this runs for every tween each frame.
    private static float Power(float x, int power)
    {
        var result = x;
        for (var i = 1; i < power; i++)
        {
            result *= x;
        }
        return result;
    }

    private static float OutBounce(float t)
    {
        if (t < 1f / BounceSpan)
        {
            return BounceScale * t * t;
        }
        if (t < 2f / BounceSpan)
        {
            t -= 1.5f / BounceSpan;
            return BounceScale * t * t + 0.75f;
        }
        if (t < 2.5f / BounceSpan)
        {
            t -= 2.25f / BounceSpan;
            return BounceScale * t * t + 0.9375f;
        }
        t -= 2.625f / BounceSpan;
        return BounceScale * t * t + 0.984375f;
    }

    // A triangle wave over the swings: even trips go start to end, odd trips come back.
    private static float Swing(float warped)
    {
        var phase = warped * FlashSwings;
        var trip = MathF.Floor(phase);
        var along = phase - trip;
        return ((int)trip & 1) == 0 ? along : 1f - along;
    }
}
