/*
 * Builds a hidden duplicate of an image node for a repeated character, which SimpleArtFontImage
 * asks for when a numbered child is missing. Of creates and places the node, hands any image to
 * CopyImage, then calls itself for each child, so the whole subtree is rebuilt depth first. The
 * returned root is still inactive, and the caller must switch it on.
 */
using Engine.Core;
using Engine.UI;

/// <summary>The copy of an art-font character's image node: its rect and its image, and its children's.</summary>
internal static class ArtFontCopy
{
    /// <summary>A copy of <paramref name="source"/> named <paramref name="name"/> as the last child of <paramref name="parent"/>.</summary>
    public static Transform Of(Transform source, Transform parent, string name)
    {
        var copy = new SceneObject(name, withRectTransform: source is RectTransform);
        // Off even when the source is on: for "11", "1_2" is copied from the already visible "1_1"
        // and stays hidden until Refresh activates it.
        copy.SetActive(false);
        var node = copy.Transform;
        node.SetParent(parent, worldPositionStays: false);
        if (source is RectTransform from && node is RectTransform to)
        {
            to.AnchorMin = from.AnchorMin;
            to.AnchorMax = from.AnchorMax;
            to.Pivot = from.Pivot;
            to.SizeDelta = from.SizeDelta;
            to.AnchoredPosition = from.AnchoredPosition;
        }
        node.LocalPosition = source.LocalPosition;
        node.LocalRotation = source.LocalRotation;
        node.LocalScale = source.LocalScale;
        copy.Layer = source.SceneObject.Layer;
        if (source.GetComponent<Image>() is { } image)
        {
            CopyImage(image, copy.AddComponent<Image>());
        }
        for (var i = 0; i < source.ChildCount; i++)
        {
            var child = source.GetChild(i);
            // The recursive call returns an inactive node, so the child's own switch is restored
            // here; only the outermost copy stays off.
            Of(child, node, child.SceneObject.Name).SceneObject.SetActive(child.SceneObject.ActiveSelf);
        }
        return node;
    }

    private static void CopyImage(Image from, Image to)
    {
        to.Sprite = from.Sprite;
        to.Color = from.Color;
        to.Material = from.Material;
        to.RaycastTarget = from.RaycastTarget;
        to.Maskable = from.Maskable;
        to.Type = from.Type;
        to.PreserveAspect = from.PreserveAspect;
        to.FillCenter = from.FillCenter;
        to.FillMethod = from.FillMethod;
        to.FillAmount = from.FillAmount;
        to.FillClockwise = from.FillClockwise;
        to.FillOrigin = from.FillOrigin;
        to.PixelsPerUnitMultiplier = from.PixelsPerUnitMultiplier;
        to.AlphaHitTestMinimumThreshold = from.AlphaHitTestMinimumThreshold;
    }
}
