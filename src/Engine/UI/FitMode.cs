namespace Engine.UI;

/// <summary>What a content size fitter sizes its rect to on one axis.</summary>
public enum FitMode
{
    Unconstrained = 0,
    MinSize = 1,
    PreferredSize = 2,
}
