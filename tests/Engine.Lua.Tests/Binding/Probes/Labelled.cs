namespace Engine.Lua.Tests.Binding.Probes;

/// <summary>A struct with a reference field: it crosses as a boxed copy.</summary>
[ScriptVisible]
public struct Labelled
{
    public Labelled(string label, int count)
    {
        Label = label;
        Count = count;
    }

    public string Label;

    public int Count;
}
