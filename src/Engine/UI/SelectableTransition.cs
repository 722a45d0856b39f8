namespace Engine.UI;

/// <summary>How a selectable shows its state.</summary>
public enum SelectableTransition
{
    None = 0,

    /// <summary>Fades the target graphic's tint to the state's colour.</summary>
    ColorTint = 1,
}
