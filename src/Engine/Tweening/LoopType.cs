namespace Engine.Tweening;

/// <summary>How a looping tween begins each cycle after the first.</summary>
public enum LoopType
{
    /// <summary>Every cycle runs from the start value to the end value.</summary>
    Restart = 0,

    /// <summary>Cycles alternate direction: start to end, then end back to start, and so on.</summary>
    Yoyo = 1,
}
