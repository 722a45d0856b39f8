namespace Engine.UI;

/// <summary>The UI components of one scene object, so the per-frame walks need no component lookups.</summary>
internal sealed class UiNode
{
    public Graphic? Graphic;
    public CanvasGroup? Group;
    public RectMask2D? Mask;
    public Canvas? Canvas;
    public LayoutElement? LayoutElement;

    public bool IsEmpty => Graphic is null && Group is null && Mask is null && Canvas is null && LayoutElement is null;
}
