namespace Engine.UI;

/// <summary>The pointer's button. The mouse's left button stands for a touch.</summary>
public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
