namespace Engine.UI;

/// <summary>
/// A component that sets rect sizes and positions in a layout rebuild: every width first (parents before children),
/// then, after the height inputs are known, every height.
/// </summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}
