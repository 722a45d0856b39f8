namespace Engine.Lua.Tests.Binding.Probes;

/// <summary>A struct without references (kept inside its userdata) with a method that changes it and one that does not.</summary>
[ScriptVisible]
public struct Tally
{
    public Tally(int count)
    {
        Count = count;
    }

    public int Count;

    public void Bump() => Count++;

    public readonly int Twice() => Count * 2;

    public static Tally operator +(Tally a, Tally b) => new(a.Count + b.Count);
}
