namespace Engine.Core;

/// <summary>A system that runs once a frame in a given phase (input, tweens, layout, rendering).</summary>
public interface IFrameSystem
{
    void Tick();
}
