namespace ChainActionNS;

/// <summary>The kinds of chain step; <see cref="Tween"/> is declared and has no step class.</summary>
public enum ChainActionItemType
{
    Function = 0,
    FunctionGeneric = 1,
    Delay = 2,
    DelayFrame = 3,
    Enumerator = 4,
    Tween = 5,
    UpdateUntil = 6,
    Task = 7,
    ListenEvent = 8,
    ActionWithCallback = 9,
}
