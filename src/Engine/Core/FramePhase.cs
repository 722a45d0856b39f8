namespace Engine.Core;

/// <summary>The phases of a frame where systems outside the behaviours take their turn.</summary>
public enum FramePhase
{
    /// <summary>Before Start and Update: platform events and pointer input.</summary>
    Input = 0,

    /// <summary>After the update-timing continuations: tweens advance.</summary>
    Tweens = 1,

    /// <summary>After LateUpdate: UI layout.</summary>
    Layout = 2,

    /// <summary>After layout: the draw list is built and drawn.</summary>
    Render = 3,
}
