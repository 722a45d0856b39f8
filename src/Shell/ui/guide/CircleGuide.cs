using Engine.Core;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// A circular guide hole: radius "_Slider" = half the target's diagonal, optionally shrinking from a larger radius
/// (Update, scaled time) or tweened from 1200 (general tween facade, target: this object). Main thread.
/// </summary>
public class CircleGuide : GuideBase
{
    internal const string RadiusProperty = "_Slider";

    /// <summary>The radius every tweened placement starts from.</summary>
    internal const float TweenStartRadius = 1200f;

    /// <summary>The radius of the last placement.</summary>
    protected float r;

    /// <summary>The radius at which a shrink starts.</summary>
    protected float scaleR;

    public override void Guide(Canvas canvas, RectTransform? target, TranslateType translateType, float moveTime)
    {
        base.Guide(canvas, target, translateType, moveTime);
        var hx = (targetCorners[3].X - targetCorners[0].X) * 0.5f;
        var hy = (targetCorners[1].Y - targetCorners[0].Y) * 0.5f;
        r = MathF.Sqrt(hx * hx + hy * hy);
        material?.SetFloat(RadiusProperty, r);
    }

    public override void Guide(Canvas canvas, RectTransform? target, float scale, float time, TranslateType translateType, float moveTime)
    {
        Guide(canvas, target, translateType, moveTime);
        scaleR = r * scale;
        material?.SetFloat(RadiusProperty, scaleR);
        scaleTime = time;
        isScaling = true;
        scaleTimer = 0f;
    }

    /// <summary>
    /// Places the hole at once and tweens its radius from 1200 to <paramref name="endRadius"/> over
    /// <paramref name="duration"/> seconds (default ease), replacing a tween of this object that is still running.
    /// </summary>
    public void TweenGuid(Canvas canvas, RectTransform? target, float endRadius, float duration)
    {
        Guide(canvas, target, TranslateType.Direct, 1f);
        Tweens.Kill(SceneObject);
        var radius = TweenStartRadius;
        material?.SetFloat(RadiusProperty, radius);
        var written = material;
        Tweens.To(() => radius, value => written?.SetFloat(RadiusProperty, value), endRadius, duration)
            .SetTarget(SceneObject)
            .SetLink(SceneObject);
    }

    protected override void Update()
    {
        base.Update();
        if (!isScaling)
        {
            return;
        }
        var t = Math.Clamp(scaleTimer, 0f, 1f);
        material?.SetFloat(RadiusProperty, t >= 1f ? r : scaleR + t * (r - scaleR));
        if (scaleTimer >= 1f)
        {
            scaleTimer = 0f;
            isScaling = false;
        }
    }
}
