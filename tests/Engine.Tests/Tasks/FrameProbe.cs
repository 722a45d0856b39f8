using Engine.Core;

namespace Engine.Tests.Tasks;

/// <summary>A behaviour that writes "update@F" and "late@F" into a shared log, and can run a hook in Update.</summary>
internal sealed class FrameProbe : Behaviour
{
    public List<string> Log { get; set; } = new();

    public Action? OnUpdate { get; set; }

    protected override void Update()
    {
        Log.Add($"update@{Time.FrameCount}");
        OnUpdate?.Invoke();
    }

    protected override void LateUpdate() => Log.Add($"late@{Time.FrameCount}");
}
