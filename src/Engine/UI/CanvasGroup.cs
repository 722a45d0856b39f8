using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Settings for a whole subtree: an alpha that multiplies down the tree into the drawn vertex colours, whether the
/// selectables below are interactable and whether the graphics below block the pointer. A group with
/// <see cref="IgnoreParentGroups"/> starts afresh instead of combining with the groups above it. Read when the
/// Input-phase raycast and the Render-phase draw list walk the tree, so changes apply from the next of those.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    /// <summary>0 (invisible) to 1; multiplies with the groups above.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Off makes every selectable below non-interactable.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Off lets the pointer pass through every graphic below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Ignore the groups above this one.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether the groups on a node and above it allow interaction.</summary>
    public static bool AllowsInteraction(Transform node)
    {
        ArgumentNullException.ThrowIfNull(node);
        for (var t = node; t is not null; t = t.Parent)
        {
            var group = UiRegistry.Find(t.SceneObject)?.Group;
            if (group is null || !group.IsActiveAndEnabled)
            {
                continue;
            }
            if (!group.Interactable)
            {
                return false;
            }
            if (group.IgnoreParentGroups)
            {
                break;
            }
        }
        return true;
    }

    internal override void OnAttached()
    {
        var node = UiRegistry.Get(SceneObject);
        node.Group ??= this;
        base.OnAttached();
    }

    internal override void RunDestroy()
    {
        base.RunDestroy();
        var node = UiRegistry.Find(SceneObject);
        if (node is not null && ReferenceEquals(node.Group, this))
        {
            node.Group = null;
            UiRegistry.Release(SceneObject, node);
        }
    }
}
