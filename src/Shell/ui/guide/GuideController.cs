using System.Numerics;
using Engine.Core;
using Engine.Lua;
using Engine.UI;
using UISystem;

/// <summary>
/// The tutorial guide on a full-screen mask image: picks the hole's material (circle or rect), hands the geometry to
/// the <see cref="CircleGuide"/> or <see cref="RectGuide"/> of its object, and filters touches: those inside the
/// target's rect pass through the mask to it, the others are kept. Placements are immediate; the holes animate in
/// Update and the Tweens phase. Main thread.
/// </summary>
[ScriptVisible]
public class GuideController : Behaviour, ICanvasRaycastFilter
{
    internal const string MaskMissing = "mask 初始化失败!";
    internal const string MaterialMissing = "材质未赋值!";

    internal CircleGuide? circleGuide;
    internal RectGuide? rectGuide;

    /// <summary>The material of rectangular holes (guide rect shader); required.</summary>
    public Material? rectMat;

    /// <summary>The material of circular holes (guide circle shader); required.</summary>
    public Material? circleMat;

    internal Image? mask;
    internal RectTransform? target;
    internal GuideType guideType;

    /// <summary>The hole centre on the material of the current shape: the circle's for Circle, the rect's otherwise.</summary>
    public Vector3 Center => guideType == GuideType.Circle ? CenterOf(circleGuide) : CenterOf(rectGuide);

    /// <summary>Stores the target and the shape, and puts the shape's material on the mask. No geometry.</summary>
    public void Guide(RectTransform? target, GuideType guideType)
    {
        this.target = target;
        this.guideType = guideType;
        switch (guideType)
        {
            case GuideType.Circle:
                SetMaterial(circleMat);
                break;
            case GuideType.Rect:
                SetMaterial(rectMat);
                break;
        }
    }

    /// <summary>Shows the hole of <paramref name="guideType"/> over <paramref name="target"/>, at once or moving over <paramref name="time"/>.</summary>
    public void Guide(Canvas canvas, RectTransform? target, GuideType guideType, TranslateType translateType, float time)
    {
        Guide(target, guideType);
        switch (guideType)
        {
            case GuideType.Circle:
                Circle().Guide(canvas, target, translateType, time);
                break;
            case GuideType.Rect:
                Rect().Guide(canvas, target, translateType, time);
                break;
        }
    }

    /// <summary>As the placement above, the hole starting at <paramref name="scale"/> times its size and shrinking over <paramref name="time"/>.</summary>
    public void Guide(Canvas canvas, RectTransform? target, GuideType guideType, float scale, float time, TranslateType translateType, float moveTime)
    {
        Guide(target, guideType);
        switch (guideType)
        {
            case GuideType.Circle:
                Circle().Guide(canvas, target, scale, time, translateType, moveTime);
                break;
            case GuideType.Rect:
                Rect().Guide(canvas, target, scale, time, translateType, moveTime);
                break;
        }
    }

    /// <summary>A circular hole over <paramref name="target"/> whose radius tweens from 1200 to <paramref name="endRadius"/>.</summary>
    public void TweenGuidCircle(Transform? target, float endRadius, float duration)
    {
        var rect = target as RectTransform;
        Guide(rect, GuideType.Circle);
        Circle().TweenGuid(UiCanvas(), rect, endRadius, duration);
    }

    /// <summary>A rectangular hole over <paramref name="target"/> that tweens from the overlay's size to the target's.</summary>
    public void TweenGuidRect(Transform? target, Vector2 endSize, float duration)
    {
        var rect = target as RectTransform;
        Guide(rect, GuideType.Rect);
        Rect().TweenGuid(UiCanvas(), rect, endSize, duration);
    }

    /// <summary>
    /// Input phase, for every touch on the mask: false (the touch passes through) with no target or inside the
    /// target's rect; true (the mask keeps it) outside. A destroyed target counts as none.
    /// </summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint) =>
        target.IsAlive() && !RectTransformUtility.RectangleContainsScreenPoint(target, screenPoint);

    protected override void Awake()
    {
        mask = GetComponent<Image>();
        if (!mask.IsAlive())
        {
            throw new InvalidOperationException(MaskMissing);
        }
        circleGuide = GetComponent<CircleGuide>();
        rectGuide = GetComponent<RectGuide>();
        if (rectMat is null || circleMat is null)
        {
            throw new InvalidOperationException(MaterialMissing);
        }
    }

    private static Vector3 CenterOf(GuideBase? guide) => guide.IsAlive() ? guide.Center : Vector3.Zero;

    private void SetMaterial(Material? material)
    {
        if (mask.IsAlive() && material is not null)
        {
            mask.Material = material;
        }
    }

    // Fetched again when missing at wake: the guides may be added after the controller.
    private CircleGuide Circle() =>
        circleGuide.IsAlive() ? circleGuide : circleGuide = GetComponent<CircleGuide>()
            ?? throw new InvalidOperationException($"\"{SceneObject.Name}\" has no {nameof(CircleGuide)}");

    private RectGuide Rect() =>
        rectGuide.IsAlive() ? rectGuide : rectGuide = GetComponent<RectGuide>()
            ?? throw new InvalidOperationException($"\"{SceneObject.Name}\" has no {nameof(RectGuide)}");

    /// <summary>The canvas of the window manager's UI root, or of its nearest ancestor with one; else the mask's own.</summary>
    private Canvas UiCanvas()
    {
        var root = SingletonMono<NewUIManager>.IsCreate ? SingletonMono<NewUIManager>.Instance?.UIRoot : null;
        var canvas = root.IsAlive() ? root.GetComponentInParent<Canvas>(includeInactive: true) : null;
        canvas ??= GetComponentInParent<Canvas>(includeInactive: true);
        return canvas ?? throw new InvalidOperationException($"\"{SceneObject.Name}\" is under no canvas");
    }
}
