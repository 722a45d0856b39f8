using Engine.UI;

namespace Benchmarks.UI;

/// <summary>Takes the draw list and keeps only its size, so a frame pays for building it and nothing for drawing.</summary>
internal sealed class DiscardingRenderer : IUiRenderer
{
    public int Vertices { get; private set; }

    public void Render(DrawList drawList) => Vertices = drawList.VertexCount;
}
