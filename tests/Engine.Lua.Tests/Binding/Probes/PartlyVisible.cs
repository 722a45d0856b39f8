namespace Engine.Lua.Tests.Binding.Probes;

/// <summary>Only the marked members are reachable.</summary>
public sealed class PartlyVisible
{
    [ScriptVisible]
    public PartlyVisible()
    {
    }

    [ScriptVisible]
    public int Shown() => 1;

    public int NotShown() => 2;
}
