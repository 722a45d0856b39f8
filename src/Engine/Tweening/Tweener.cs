namespace Engine.Tweening;

/// <summary>A tween of any value type through a getter, a setter and an unclamped interpolation.</summary>
internal sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly T _end;
    private T _start = default!;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
        : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _lerp = lerp;
    }

    private protected override void CaptureStart() => _start = _getter();

    // The exact end and start at the curve's ends: interpolation rounding must not leave 9.9999995 for 10.
    private protected override void Apply(float share) =>
        _setter(share == 1f ? _end : share == 0f ? _start : _lerp(_start, _end, share));
}
