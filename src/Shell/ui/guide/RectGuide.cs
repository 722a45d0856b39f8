using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// A rectangular guide hole: half extents "_SliderX" and "_SliderY" = half the target's size, optionally shrinking
/// from larger ones (Update, scaled time) or tweened from the overlay's own size (general tween facade, target: this
/// object). Main thread.
/// </summary>
public class RectGuide : GuideBase
{
    internal const string HalfWidthProperty = "_SliderX";
    internal const string HalfHeightProperty = "_SliderY";

    /// <summary>Half width and half height of the last placement.</summary>
    protected float width;
    protected float height;

    /// <summary>The half extents at which a shrink starts.</summary>
    protected float scaleWidth;
    protected float scaleHeight;

    /// <summary>The overlay's own rect width and height, measured when the component wakes.</summary>
    public Vector2 StartSize;

    public override void Guide(Canvas canvas, RectTransform? target, TranslateType translateType, float time)
    {
        base.Guide(canvas, target, translateType, time);
        width = (targetCorners[3].X - targetCorners[0].X) * 0.5f;
        height = (targetCorners[1].Y - targetCorners[0].Y) * 0.5f;
        WriteSize(width, height);
    }

    /// <remarks>The scaled size shows from the next Update on; the call itself writes the target's size.</remarks>
    public override void Guide(Canvas canvas, RectTransform? target, float scale, float time, TranslateType translateType, float moveTime)
    {
        Guide(canvas, target, translateType, moveTime);
        scaleWidth = width * scale;
        scaleHeight = height * scale;
        scaleTimer = 0f;
        isScaling = true;
        scaleTime = time;
    }

    /// <summary>
    /// Places the hole at once and tweens its half extents from <see cref="StartSize"/> to the target's over
    /// <paramref name="duration"/> seconds (default ease), replacing a tween of this object that is still running.
    /// <paramref name="endSize"/> is not used: the hole ends at the target's half extents.
    /// </summary>
    public void TweenGuid(Canvas canvas, RectTransform? target, Vector2 endSize, float duration)
    {
        Guide(canvas, target, TranslateType.Direct, 1f);
        Tweens.Kill(SceneObject);
        var start = StartSize;
        WriteSize(start.X, start.Y);
        var written = material;
        Tweens.To(() => start, value =>
            {
                written?.SetFloat(HalfWidthProperty, value.X);
                written?.SetFloat(HalfHeightProperty, value.Y);
            }, new Vector2(width, height), duration)
            .SetTarget(SceneObject)
            .SetLink(SceneObject);
    }

    protected override void Awake() =>
        StartSize = Transform is RectTransform ? new Vector2(Transform.GetRectTransformWidth(), Transform.GetRectTransformHeight()) : Vector2.Zero;

    protected override void Update()
    {
        base.Update();
        if (!isScaling)
        {
            return;
        }
        var t = Math.Clamp(scaleTimer, 0f, 1f);
        if (t >= 1f)
        {
            WriteSize(width, height);
        }
        else
        {
            WriteSize(scaleWidth + t * (width - scaleWidth), scaleHeight + t * (height - scaleHeight));
        }
        if (scaleTimer >= 1f)
        {
            scaleTimer = 0f;
            isScaling = false;
        }
    }

    private void WriteSize(float halfWidth, float halfHeight)
    {
        material?.SetFloat(HalfWidthProperty, halfWidth);
        material?.SetFloat(HalfHeightProperty, halfHeight);
    }
}
