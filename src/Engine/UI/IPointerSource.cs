namespace Engine.UI;

/// <summary>
/// Where pointer input comes from: the window's mouse, or a <see cref="ManualPointer"/> in tests. Set it as
/// <see cref="EventSystem.PointerSource"/>.
/// </summary>
public interface IPointerSource
{
    /// <summary>
    /// Called once a frame at the start of the Input phase: appends the pointer states seen since the last call, oldest
    /// first (a press and a release within one frame are two samples). Appending none means the pointer stayed put.
    /// </summary>
    void ReadSamples(List<PointerSample> samples);
}
