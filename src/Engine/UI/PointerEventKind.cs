namespace Engine.UI;

/// <summary>The pointer events, each delivered through its handler interface.</summary>
public enum PointerEventKind
{
    PointerEnter = 0,
    PointerExit = 1,
    PointerDown = 2,
    PointerUp = 3,
    PointerClick = 4,
    InitializePotentialDrag = 5,
    BeginDrag = 6,
    Drag = 7,
    EndDrag = 8,
    Scroll = 9,
}
