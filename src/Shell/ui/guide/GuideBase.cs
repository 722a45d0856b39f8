using System.Numerics;
using Engine.Core;
using Engine.UI;

/// <summary>
/// The geometry of a guide hole on the mask image's material: the target's corners in the canvas's local plane, the
/// centre ("_Center", set at once or moved linearly over a time) and the clock of a shrinking size. Placements are
/// immediate; the move and the shrink advance in Update on scaled time. Main thread.
/// </summary>
/// <remarks>
/// A move or shrink over zero (or negative) seconds ends at the next Update. A target destroyed while the hole moves
/// gives one warning; the hole finishes its move to the centre computed at the placement.
/// </remarks>
public class GuideBase : Behaviour
{
    /// <summary>Half the side of the square a placement without a target covers.</summary>
    internal const float NoTargetExtent = 2000f;

    internal const string CenterProperty = "_Center";

    private const float ShareEpsilon = 1e-5f;

    /// <summary>The material of the image on this object, taken at every placement.</summary>
    protected Material? material;

    /// <summary>The hole centre computed by the last placement.</summary>
    protected Vector3 center;

    /// <summary>The rect of the element to reveal.</summary>
    protected RectTransform? target;

    /// <summary>The target's corners in the canvas's local plane (bottom left, top left, top right, bottom right), z = 0.</summary>
    protected Vector3[] targetCorners = new Vector3[4];

    protected float scaleTimer;
    protected float scaleTime;
    protected bool isScaling;

    protected Vector3 startCenter;
    protected float centerTimer;
    protected float centerTime;
    protected bool isMoving;

    private bool _warnedGone;

    /// <summary>The material's "_Center" as three components; zero while no material has been taken.</summary>
    public Vector3 Center => material is null ? Vector3.Zero : AsVector3(material.GetVector(CenterProperty));

    /// <summary>
    /// Places the hole over <paramref name="target"/>: Direct writes "_Center" now, Slow moves it there from where it
    /// is over <paramref name="time"/> seconds. Without a target the hole covers the ±2000 square and "_Center" stays.
    /// </summary>
    public virtual void Guide(Canvas canvas, RectTransform? target, TranslateType translateType, float time)
    {
        material = GetComponent<Image>()?.Material;
        this.target = target;
        _warnedGone = false;
        if (!target.IsAlive())
        {
            center = Vector3.Zero;
            targetCorners[0] = new Vector3(-NoTargetExtent, -NoTargetExtent, 0f);
            targetCorners[1] = new Vector3(-NoTargetExtent, NoTargetExtent, 0f);
            targetCorners[2] = new Vector3(NoTargetExtent, NoTargetExtent, 0f);
            targetCorners[3] = new Vector3(NoTargetExtent, -NoTargetExtent, 0f);
            return;
        }
        ArgumentNullException.ThrowIfNull(canvas);
        var corners = target.GetWorldCorners();
        for (var i = 0; i < 4; i++)
        {
            targetCorners[i] = new Vector3(WorldToScreenPoint(canvas, corners[i]), 0f);
        }
        var c0 = targetCorners[0];
        center = new Vector3(c0.X + (targetCorners[3].X - c0.X) * 0.5f, c0.Y + (targetCorners[1].Y - c0.Y) * 0.5f, center.Z);
        switch (translateType)
        {
            case TranslateType.Direct:
                material?.SetVector(CenterProperty, new Vector4(center, 0f));
                break;
            case TranslateType.Slow:
                startCenter = Center;
                centerTimer = 0f;
                centerTime = time;
                isMoving = true;
                break;
        }
    }

    /// <summary>The shrinking placement; nothing in the base.</summary>
    public virtual void Guide(Canvas canvas, RectTransform? target, float scale, float time, TranslateType translateType, float moveTime)
    {
    }

    /// <summary>A world point as a point of the canvas's local plane (overlay canvases: no camera).</summary>
    public Vector2 WorldToScreenPoint(Canvas canvas, Vector3 world)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var screen = RectTransformUtility.WorldToScreenPoint(world);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(canvas.RectTransform, screen, out var local);
        return local;
    }

    protected override void Update()
    {
        if (isScaling)
        {
            scaleTimer = Advance(scaleTimer, scaleTime);
        }
        if (!isMoving)
        {
            return;
        }
        if (target is not null && !target.IsAlive() && !_warnedGone)
        {
            _warnedGone = true;
            EngineConsole.LogWarning($"[GuideBase] \"{SceneObject.Name}\": the guide target was destroyed while the hole moved; the hole ends at its last centre");
        }
        centerTimer = Advance(centerTimer, centerTime);
        var t = Math.Clamp(centerTimer, 0f, 1f);
        // The end is written as computed, not as the start plus a float difference.
        var at = t >= 1f ? center : startCenter + (center - startCenter) * t;
        material?.SetVector(CenterProperty, new Vector4(at, 0f));
        if (centerTimer >= 1f)
        {
            centerTimer = 0f;
            isMoving = false;
        }
    }

    /// <summary>
    /// The clock after this frame, as a share of <paramref name="length"/>; a length of zero or less ends at once
    /// (0 ÷ 0 would never end). A share within float rounding of 1 counts as 1: ten steps of 0.1 s end a 1 s clock.
    /// </summary>
    protected static float Advance(float timer, float length)
    {
        if (!(length > 0f))
        {
            return MathF.Max(timer, 1f);
        }
        var next = timer + Time.DeltaTime / length;
        return next >= 1f - ShareEpsilon ? MathF.Max(next, 1f) : next;
    }

    private static Vector3 AsVector3(Vector4 v) => new(v.X, v.Y, v.Z);
}
