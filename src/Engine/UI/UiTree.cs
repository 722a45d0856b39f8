using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Walks the enabled canvases in draw order (sorting layers by order, then each subtree depth first) and lists the
/// enabled graphics with their world matrices, inherited canvas-group alpha and raycast blocking, and clip rectangle
/// (masks, and the root canvas's game area when bars lie beside it).
/// The Input phase walks once for its raycasts and the Render phase once for the draw list.
/// </summary>
internal static class UiTree
{
    /// <summary>
    /// Scratch list shared by all walks and refilled by Collect, so one walk must finish before
    /// another starts.
    /// </summary>
    private static readonly List<Canvas> _layers = new();

    public static void Collect(List<UiEntry> entries)
    {
        entries.Clear();
        _layers.Clear();
        foreach (var canvas in UiRegistry.Canvases)
        {
            if (canvas.IsActiveAndEnabled && canvas.IsSortingLayer)
            {
                _layers.Add(canvas);
            }
        }
        // List.Sort is not stable, so Sequence decides between equal sorting orders; without it
        // their order could change between walks.
        _layers.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Sequence.CompareTo(b.Sequence));
        foreach (var layer in _layers)
        {
            WalkLayer(layer, entries);
        }
    }

    private static void WalkLayer(Canvas layer, List<UiEntry> entries)
    {
        var start = layer.Transform;
        var root = layer.RootCanvas;
        var parentWorld = start.Parent?.LocalToWorldMatrix ?? Matrix4x4.Identity;
        var alpha = 1f;
        var blocks = true;
        Rect? clip = null;
        var parentCanvas = Matrix4x4.Identity;
        if (!ReferenceEquals(root, layer))
        {
            // A nested layer inherits groups and masks from above and maps into its root canvas's space.
            InheritFromAbove(start.Parent, ref alpha, ref blocks, ref clip);
            for (var t = start.Parent; t is not null && !ReferenceEquals(t, root.Transform); t = t.Parent)
            {
                parentCanvas *= t.LocalMatrix;
            }
        }
        var state = new State(layer, entries, root.BarClip);
        Visit(in state, start, isLayerRoot: true, ReferenceEquals(root, layer), parentWorld, parentCanvas, alpha, blocks, clip);
    }

    private static void InheritFromAbove(Transform? from, ref float alpha, ref bool blocks, ref Rect? clip)
    {
        // Going upwards, the nearest group that ignores its parents ends the group search, but
        // masks further up still clip. With alphas 0.5 (ignoring) and then 0.2 above, the result
        // is 0.5, not 0.1.
        var groupsDone = false;
        for (var t = from; t is not null; t = t.Parent)
        {
            var node = UiRegistry.Find(t.SceneObject);
            if (node is null)
            {
                continue;
            }
            if (!groupsDone && node.Group is { } group && group.IsActiveAndEnabled)
            {
                alpha *= group.Alpha;
                blocks &= group.BlocksRaycasts;
                groupsDone = group.IgnoreParentGroups;
            }
            if (node.Mask is { } mask && mask.IsActiveAndEnabled)
            {
                clip = Intersect(clip, mask.ScreenClipRect);
            }
        }
    }

    private static void Visit(in State state, Transform t, bool isLayerRoot, bool isRootCanvas, Matrix4x4 parentWorld, Matrix4x4 parentCanvas,
        float alpha, bool blocks, Rect? clip)
    {
        var node = UiRegistry.Find(t.SceneObject);
        if (!isLayerRoot && node?.Canvas is { OverrideSorting: true } nested && nested.IsActiveAndEnabled)
        {
            // Drawn as a layer of its own.
            return;
        }
        var local = t.LocalMatrix;
        var world = local * parentWorld;
        var canvas = isLayerRoot && isRootCanvas ? Matrix4x4.Identity : local * parentCanvas;
        if (node is not null)
        {
            if (node.Group is { } group && group.IsActiveAndEnabled)
            {
                alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
            }
            if (node.Mask is { } mask && mask.IsActiveAndEnabled && t is RectTransform maskRect)
            {
                clip = Intersect(clip, RectTransformUtility.BoundsOf(maskRect.Rect, world));
            }
            if (node.Graphic is { } graphic && graphic.IsActiveAndEnabled)
            {
                var graphicClip = graphic is MaskableGraphic { Maskable: true } ? clip : null;
                // Every graphic stays inside the game area: the bars beside it draw nothing and take no presses.
                if (state.Bars is { } area)
                {
                    graphicClip = Intersect(graphicClip, area);
                }
                state.Entries.Add(new UiEntry(graphic, world, canvas, alpha, blocks, graphicClip, state.Layer));
            }
        }
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.SceneObject.ActiveSelf)
            {
                Visit(in state, child, isLayerRoot: false, isRootCanvas: false, world, canvas, alpha, blocks, clip);
            }
        }
    }

    /// <summary>
    /// A null clip means unclipped, so the first mask met sets the rectangle alone.
    /// </summary>
    private static Rect Intersect(Rect? a, Rect b) => a is { } r ? Rect.Intersect(r, b) : b;

    private readonly record struct State(Canvas Layer, List<UiEntry> Entries, Rect? Bars);
}
