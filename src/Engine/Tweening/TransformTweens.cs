using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// Position and scale tweens of a transform. Each tween's target and link are the transform, so
/// <c>Tweens.Kill(transform)</c> stops them and a destroyed transform ends them silently. The start value is read
/// when the tween starts; a one-axis tween writes only its axis and leaves the others as they are each frame.
/// Advanced in the Tweens phase; main thread only.
/// </summary>
public static class TransformTweens
{
    /// <summary>Tweens the world position.</summary>
    public static Tween MoveTo(this Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Bind(transform, Tweens.To(() => transform.Position, v => transform.Position = v, end, duration));
    }

    public static Tween MoveXTo(this Transform transform, float end, float duration) =>
        AxisTo(transform, world: true, axis: 0, end, duration);

    public static Tween MoveYTo(this Transform transform, float end, float duration) =>
        AxisTo(transform, world: true, axis: 1, end, duration);

    public static Tween MoveZTo(this Transform transform, float end, float duration) =>
        AxisTo(transform, world: true, axis: 2, end, duration);

    /// <summary>Tweens the local position.</summary>
    public static Tween LocalMoveTo(this Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Bind(transform, Tweens.To(() => transform.LocalPosition, v => transform.LocalPosition = v, end, duration));
    }

    public static Tween LocalMoveXTo(this Transform transform, float end, float duration) =>
        AxisTo(transform, world: false, axis: 0, end, duration);

    public static Tween LocalMoveYTo(this Transform transform, float end, float duration) =>
        AxisTo(transform, world: false, axis: 1, end, duration);

    public static Tween LocalMoveZTo(this Transform transform, float end, float duration) =>
        AxisTo(transform, world: false, axis: 2, end, duration);

    /// <summary>Tweens the local scale.</summary>
    public static Tween ScaleTo(this Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Bind(transform, Tweens.To(() => transform.LocalScale, v => transform.LocalScale = v, end, duration));
    }

    /// <summary>Tweens the local scale to the same value on all three axes.</summary>
    public static Tween ScaleTo(this Transform transform, float end, float duration) =>
        transform.ScaleTo(new Vector3(end), duration);

    private static Tween AxisTo(Transform transform, bool world, int axis, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Bind(transform, Tweens.To(
            () => Component(world ? transform.Position : transform.LocalPosition, axis),
            value =>
            {
                // The other axes are read again each frame, so other code may move them meanwhile.
                if (world)
                {
                    transform.Position = WithComponent(transform.Position, axis, value);
                }
                else
                {
                    transform.LocalPosition = WithComponent(transform.LocalPosition, axis, value);
                }
            },
            end,
            duration));
    }

    private static float Component(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    private static Vector3 WithComponent(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };

    private static Tween Bind(Transform transform, Tween tween) => tween.SetTarget(transform).SetLink(transform);
}
