using Engine.Core;

namespace Engine.UI;

public abstract partial class Graphic
{
    private Color _tint = Color.White;
    private Color _fadeFrom;
    private Color _fadeTo;
    private float _fadeDuration;
    private float _fadeElapsed;
    private bool _fadeIgnoresTimeScale;
    private bool _fading;

    /// <summary>
    /// A multiplier on the vertex colours applied when drawing (no mesh rebuild): what selectables fade for their
    /// highlighted and pressed looks. White by default.
    /// </summary>
    public Color TintColor => _tint;

    /// <summary>
    /// Fades <see cref="TintColor"/> to a colour over a duration, advanced at the start of each Layout phase; a duration
    /// of 0 sets it at once. Without <paramref name="useAlpha"/> the tint's alpha is kept.
    /// </summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        var target = useAlpha ? targetColor : targetColor with { A = _tint.A };
        StartFade(target, duration, ignoreTimeScale);
    }

    /// <summary>Fades the tint's alpha only, like <see cref="CrossFadeColor"/>.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        StartFade(_tint with { A = alpha }, duration, ignoreTimeScale);

    /// <summary>Advances a running fade by the frame's delta; false once it has ended.</summary>
    internal bool AdvanceFade()
    {
        if (!_fading || IsDestroyed)
        {
            _fading = false;
            return false;
        }
        _fadeElapsed += _fadeIgnoresTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        var t = Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);
        _tint = t >= 1f ? _fadeTo : Color.Lerp(_fadeFrom, _fadeTo, t);
        if (t >= 1f)
        {
            _fading = false;
        }
        return _fading;
    }

    private void StartFade(Color target, float duration, bool ignoreTimeScale)
    {
        if (duration <= 0f || !IsActiveAndEnabled)
        {
            StopFade();
            _tint = target;
            return;
        }
        _fadeFrom = _tint;
        _fadeTo = target;
        _fadeDuration = duration;
        _fadeElapsed = 0f;
        _fadeIgnoresTimeScale = ignoreTimeScale;
        if (!_fading)
        {
            _fading = true;
            UiSystem.AddFade(this);
        }
    }

    private void StopFade() => _fading = false;
}
