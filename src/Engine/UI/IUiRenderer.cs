namespace Engine.UI;

/// <summary>
/// Draws the UI. Set one as <see cref="UiSystem.Renderer"/>; in each frame's Render phase it receives the draw list of
/// every enabled canvas. The list is reused the next frame: copy what must be kept.
/// </summary>
public interface IUiRenderer
{
    void Render(DrawList drawList);
}
