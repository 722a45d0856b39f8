using System.Numerics;
using Engine.Core;
using Engine.Tweening;

/// <summary>
/// Moves its object back and forth between two local positions while enabled: each enable starts again at
/// <see cref="from"/>; a disable stops the object where it is. The tween advances in the Tweens phase on scaled time.
/// </summary>
public class SimpleTweenA2B : Behaviour
{
    public Vector2 from;
    public Vector2 to;

    /// <summary>Seconds of one way.</summary>
    public float duration = 0.5f;

    /// <summary>The running tween; none while disabled.</summary>
    internal Tween? tween;

    protected override void OnEnable()
    {
        Transform.LocalPosition = new Vector3(from, 0f);
        tween = Transform.LocalMoveTo(new Vector3(to, 0f), duration).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable()
    {
        tween?.Kill();
        tween = null;
    }
}
