using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Clips the drawing of the maskable graphics on its object and below it to its rect (a scissor rectangle in the draw
/// list) and refuses pointer hits on them outside it. Nested masks intersect. Read when the Input-phase raycast and
/// the Render-phase draw list walk the tree.
/// </summary>
public sealed class RectMask2D : Behaviour
{
    public RectTransform RectTransform => SceneObject.RectTransform!;

    /// <summary>The clip rectangle in screen pixels: the box around the rect's world corners.</summary>
    public Rect ScreenClipRect => RectTransformUtility.ScreenRectOf(RectTransform);

    internal override void OnAttached()
    {
        if (SceneObject.RectTransform is null)
        {
            SceneObject.AddComponent<RectTransform>();
        }
        var node = UiRegistry.Get(SceneObject);
        node.Mask ??= this;
        base.OnAttached();
    }

    internal override void RunDestroy()
    {
        base.RunDestroy();
        var node = UiRegistry.Find(SceneObject);
        if (node is not null && ReferenceEquals(node.Mask, this))
        {
            node.Mask = null;
            UiRegistry.Release(SceneObject, node);
        }
    }
}
