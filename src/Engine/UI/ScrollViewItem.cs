using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Marks an object as an item of a recycling view: which view made it, from which template, and the item index (with
/// the row and column in a grid) it shows now. Parked items in the pool keep their last index but are inactive.
/// </summary>
public sealed class ScrollViewItem : Behaviour
{
    private RecyclingScrollView? _view;

    public RectTransform RectTransform => SceneObject.RectTransform!;

    /// <summary>The view that made the item; none once the view is gone.</summary>
    public RecyclingScrollView? ParentView
    {
        get => _view.IsAlive() ? _view : null;
        internal set => _view = value;
    }

    /// <summary>The name of the template the item was made from.</summary>
    public string TemplateName { get; internal set; } = string.Empty;

    /// <summary>The item index shown; -1 while the item is being filled for the first time or parked.</summary>
    public int ItemIndex { get; internal set; } = -1;

    /// <summary>The grid row of the index (0 in a list).</summary>
    public int Row { get; internal set; }

    /// <summary>The grid column of the index (0 in a list).</summary>
    public int Column { get; internal set; }

    /// <summary>Whether the item is shown now (false while parked in the pool).</summary>
    public bool IsShown { get; internal set; }
}
