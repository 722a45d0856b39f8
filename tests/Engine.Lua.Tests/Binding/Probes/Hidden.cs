namespace Engine.Lua.Tests.Binding.Probes;

/// <summary>Not marked: Lua may hold one but reach none of its members.</summary>
public sealed class Hidden
{
    public int Secret { get; set; } = 7;
}
