using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// The general tween facade: tweens of any value through a getter and a setter, and kill by target. Other
/// layers add their own small tweens (alpha, fill, slider value) as extension methods over
/// <see cref="To{T}"/>. Every tween made here first advances in the Tweens phase of the current frame (the next
/// frame when made during that phase); the first one installs the <see cref="TweenRunner"/> on the running host.
/// Main thread only.
/// </summary>
public static class Tweens
{
    /// <summary>Tweens not yet ended on the installed runner.</summary>
    public static int ActiveCount => TweenRunner.Current?.ActiveCount ?? 0;

    /// <summary>Tweens a float from the getter's value at the start to <paramref name="end"/>, unclamped.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        To(getter, setter, end, duration, LerpFloat);

    /// <summary>Tweens a whole number; each value is rounded half away from zero.</summary>
    public static Tween To(Func<int> getter, Action<int> setter, int end, float duration) =>
        To(getter, setter, end, duration, LerpInt);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        To(getter, setter, end, duration, LerpVector2);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        To(getter, setter, end, duration, LerpVector3);

    /// <summary>Tweens all four channels of a colour, unclamped.</summary>
    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        To(getter, setter, end, duration, Color.LerpUnclamped);

    /// <summary>
    /// Tweens any value: <paramref name="lerp"/>(start, end, share) gives the value at a share of the way,
    /// which overshoots 0..1 for back and elastic eases. The start value is read from the getter when the tween
    /// starts; the setter receives every value, and exactly <paramref name="end"/> at the end.
    /// </summary>
    public static Tween To<T>(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(lerp);
        return TweenRunner.ForCurrentHost().Add(new Tweener<T>(getter, setter, end, duration, lerp));
    }

    /// <summary>
    /// Kills every active tween whose target equals <paramref name="target"/>, now; with
    /// <paramref name="complete"/> each jumps to its end and runs its completion first. Tweens that those
    /// completions make are left alone. Returns the number killed; a null target kills nothing.
    /// </summary>
    public static int Kill(object? target, bool complete = false)
    {
        EngineThread.AssertMain(nameof(Kill));
        return target is null || TweenRunner.Current is not { } runner ? 0 : runner.Kill(target, complete);
    }

    /// <summary>Kills every active tween now (see <see cref="Kill"/>); returns the number killed.</summary>
    public static int KillAll(bool complete = false)
    {
        EngineThread.AssertMain(nameof(KillAll));
        return TweenRunner.Current?.KillAll(complete) ?? 0;
    }

    /// <summary>True when an active tween has this target.</summary>
    public static bool IsTweening(object? target) =>
        target is not null && TweenRunner.Current is { } runner && runner.IsTweening(target);

    private static float LerpFloat(float a, float b, float t) => a + (b - a) * t;

    private static int LerpInt(int a, int b, float t) =>
        (int)Math.Round(a + ((long)b - a) * (double)t, MidpointRounding.AwayFromZero);

    private static Vector2 LerpVector2(Vector2 a, Vector2 b, float t) => a + (b - a) * t;

    private static Vector3 LerpVector3(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
}
