using KeraLua;

namespace Benchmarks.Lua;

/// <summary>
/// The raw KeraLua baseline of the Lua benchmarks: a plain state with a C function `raw` that takes one integer,
/// and Lua loops over it kept by registry ref.
/// </summary>
internal sealed class RawLuaLoop : IDisposable
{
    // The delegate must stay alive as long as the state.
    private static readonly LuaFunction _raw = RawAdd;
    private static long _rawTotal;

    private readonly int _loop;

    /// <summary>Makes the state and its loop `RawLoop`, which calls `raw(1)` <paramref name="calls"/> times.</summary>
    public RawLuaLoop(int calls)
    {
        State = new KeraLua.Lua(openLibs: true);
        State.Register("raw", _raw);
        _loop = Loop("RawLoop", $"local raw = raw function RawLoop() for i = 1, {calls} do raw(1) end end");
    }

    public KeraLua.Lua State { get; }

    /// <summary>Runs <paramref name="chunk"/>, which defines the global function <paramref name="name"/>, and keeps it.</summary>
    public int Loop(string name, string chunk)
    {
        State.DoString(chunk);
        State.GetGlobal(name);
        return State.Ref(LuaRegistry.Index);
    }

    /// <summary>One run of `RawLoop`.</summary>
    public void Run() => Run(_loop);

    public void Run(int loop)
    {
        State.RawGetInteger(LuaRegistry.Index, loop);
        State.PCall(0, 0, 0);
    }

    public void Dispose() => State.Dispose();

    private static int RawAdd(IntPtr state)
    {
        var s = KeraLua.Lua.FromIntPtr(state);
        _rawTotal += s.ToInteger(-1);
        return 0;
    }
}
