using BenchmarkDotNet.Attributes;
using Engine.Lua;
using KeraLua;

namespace Benchmarks.Lua;

/// <summary>
/// Crossings between Lua and C#: a bound instance method with one integer argument against a raw KeraLua C
/// function, called as a plain function and as a method of a userdata whose __index is a plain table (all from a
/// Lua loop, per call), and a per-frame call of a global Lua function with one float. The bound method is measured
/// twice: in a registry of its type alone and in the app's whole registry (engine and shell), which must cost the same.
/// </summary>
[MemoryDiagnoser]
public class LuaCallBenchmarks
{
    private const int Calls = 1000;

    // The raw baseline's delegate must stay alive as long as the state.
    private static readonly LuaFunction _raw = RawAdd;
    private static long _rawTotal;

    private LuaVm _vm = null!;
    private LuaFunctionRef _boundLoop = null!;
    private LuaFunctionRef _frame = null!;
    private LuaVm _appVm = null!;
    private LuaFunctionRef _appBoundLoop = null!;
    private KeraLua.Lua _plain = null!;
    private int _plainLoop;
    private int _plainMethodLoop;

    [GlobalSetup]
    public void Setup()
    {
        var types = new ScriptTypeRegistry();
        types.Register(typeof(Counter));
        _vm = new LuaVm(types);
        _vm.SetGlobal("counter", new Counter());
        _vm.DoString($"local c = counter function BoundLoop() for i = 1, {Calls} do c:Add(1) end end function LuaLoop(dt) end");
        _boundLoop = _vm.GetFunction("BoundLoop")!;
        _frame = _vm.GetFunction("LuaLoop")!;

        var appTypes = ShellScriptTypes.Create();
        appTypes.Register(typeof(Counter));
        _appVm = new LuaVm(appTypes);
        _appVm.SetGlobal("counter", new Counter());
        _appVm.DoString($"local c = counter function BoundLoop() for i = 1, {Calls} do c:Add(1) end end");
        _appBoundLoop = _appVm.GetFunction("BoundLoop")!;

        _plain = new KeraLua.Lua(openLibs: true);
        _plain.Register("raw", _raw);
        _plain.DoString($"local raw = raw function RawLoop() for i = 1, {Calls} do raw(1) end end");
        _plain.GetGlobal("RawLoop");
        _plainLoop = _plain.Ref(LuaRegistry.Index);
        _plain.NewUserData(8);
        _plain.NewTable();
        _plain.NewTable();
        _plain.GetGlobal("raw");
        _plain.SetField(-2, "Add");
        _plain.SetField(-2, "__index");
        _plain.SetMetaTable(-2);
        _plain.SetGlobal("u");
        _plain.DoString($"local u = u function RawMethodLoop() for i = 1, {Calls} do u:Add(1) end end");
        _plain.GetGlobal("RawMethodLoop");
        _plainMethodLoop = _plain.Ref(LuaRegistry.Index);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _boundLoop.Dispose();
        _frame.Dispose();
        _vm.Dispose();
        _appBoundLoop.Dispose();
        _appVm.Dispose();
        _plain.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public void RawKeraLuaFunction()
    {
        _plain.RawGetInteger(LuaRegistry.Index, _plainLoop);
        _plain.PCall(0, 0, 0);
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public void RawKeraLuaFunctionAsMethod()
    {
        _plain.RawGetInteger(LuaRegistry.Index, _plainMethodLoop);
        _plain.PCall(0, 0, 0);
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public void BoundInstanceMethod() => _boundLoop.Invoke();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void BoundInstanceMethodInAppRegistry() => _appBoundLoop.Invoke();

    [Benchmark]
    public void PerFrameGlobalWithFloat() => _frame.Invoke(0.016);

    private static int RawAdd(IntPtr state)
    {
        var s = KeraLua.Lua.FromIntPtr(state);
        _rawTotal += s.ToInteger(-1);
        return 0;
    }

    public sealed class Counter
    {
        public long Total { get; private set; }

        public void Add(int amount) => Total += amount;
    }
}
