namespace Engine.UI;

/// <summary>A renderer for tests: keeps a copy of the last draw list it was given and counts the frames.</summary>
public sealed class RecordingRenderer : IUiRenderer
{
    /// <summary>How many frames were rendered.</summary>
    public int RenderCount { get; private set; }

    /// <summary>A copy of the last draw list, or null before the first frame.</summary>
    public DrawList? Last { get; private set; }

    public void Render(DrawList drawList)
    {
        ArgumentNullException.ThrowIfNull(drawList);
        RenderCount++;
        Last = drawList.Copy();
    }
}
