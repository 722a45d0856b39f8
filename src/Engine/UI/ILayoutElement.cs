namespace Engine.UI;

/// <summary>
/// A component that tells layout how big its rect would like to be. In a layout rebuild (Layout phase, or
/// <see cref="LayoutRebuilder.ForceRebuildLayoutImmediate"/>) the horizontal inputs are calculated for the whole tree,
/// children first, before any width is set; the vertical inputs after every width is set. A negative size means
/// "no opinion"; among several elements on one object the highest <see cref="LayoutPriority"/> with an opinion wins.
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    int LayoutPriority { get; }

    /// <summary>Works out the width inputs; the children's are ready.</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Works out the height inputs; every width in the tree is final.</summary>
    void CalculateLayoutInputVertical();
}
