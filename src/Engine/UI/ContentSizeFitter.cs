using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Sizes its own rect to the minimum or preferred size of the layout elements on its object (a text, an image, a
/// layout group), keeping the anchors. Runs in layout rebuilds (Layout phase), before the other controllers of its object.
/// </summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    private FitMode _horizontalFit;
    private FitMode _verticalFit;

    public FitMode HorizontalFit
    {
        get => _horizontalFit;
        set
        {
            if (_horizontalFit != value)
            {
                _horizontalFit = value;
                MarkDirty();
            }
        }
    }

    public FitMode VerticalFit
    {
        get => _verticalFit;
        set
        {
            if (_verticalFit != value)
            {
                _verticalFit = value;
                MarkDirty();
            }
        }
    }

    public void SetLayoutHorizontal() => Fit(0, _horizontalFit);

    public void SetLayoutVertical() => Fit(1, _verticalFit);

    protected override void OnEnable() => MarkDirty();

    protected override void OnDisable() => MarkDirty();

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained || SceneObject.RectTransform is not { } rect)
        {
            return;
        }
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        rect.SetSizeWithCurrentAnchors((RectAxis)axis, size);
    }

    private void MarkDirty()
    {
        if (!IsDestroyed && SceneObject.RectTransform is { } rect)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rect);
        }
    }
}
