using BenchmarkDotNet.Attributes;
using Engine.Lua;

namespace Benchmarks.Lua;

/// <summary>
/// Crossings between Lua and C#: a bound instance method with one integer argument against a raw KeraLua C
/// function, called as a plain function and as a method of a userdata whose __index is a plain table (all from a
/// Lua loop, per call), and a per-frame call of a global Lua function with one float. The bound method is measured
/// twice: in a registry of its type alone and in the app's whole registry (engine and shell), which must cost the same.
/// A coroutine resumed and yielding back, per resume, shows what the call time guard's resume bookkeeping costs.
/// </summary>
[MemoryDiagnoser]
public class LuaCallBenchmarks
{
    private const int Calls = 1000;

    private LuaVm _vm = null!;
    private LuaFunctionRef _boundLoop = null!;
    private LuaFunctionRef _frame = null!;
    private LuaFunctionRef _resumeLoop = null!;
    private LuaVm _appVm = null!;
    private LuaFunctionRef _appBoundLoop = null!;
    private RawLuaLoop _plain = null!;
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
        _vm.DoString($"local co = coroutine.wrap(function() while true do coroutine.yield() end end) function ResumeLoop() for i = 1, {Calls} do co() end end");
        _resumeLoop = _vm.GetFunction("ResumeLoop")!;

        var appTypes = ShellScriptTypes.Create();
        appTypes.Register(typeof(Counter));
        _appVm = new LuaVm(appTypes);
        _appVm.SetGlobal("counter", new Counter());
        _appVm.DoString($"local c = counter function BoundLoop() for i = 1, {Calls} do c:Add(1) end end");
        _appBoundLoop = _appVm.GetFunction("BoundLoop")!;

        _plain = new RawLuaLoop(Calls);
        var raw = _plain.State;
        raw.NewUserData(8);
        raw.NewTable();
        raw.NewTable();
        raw.GetGlobal("raw");
        raw.SetField(-2, "Add");
        raw.SetField(-2, "__index");
        raw.SetMetaTable(-2);
        raw.SetGlobal("u");
        _plainMethodLoop = _plain.Loop("RawMethodLoop", $"local u = u function RawMethodLoop() for i = 1, {Calls} do u:Add(1) end end");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _boundLoop.Dispose();
        _frame.Dispose();
        _resumeLoop.Dispose();
        _vm.Dispose();
        _appBoundLoop.Dispose();
        _appVm.Dispose();
        _plain.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public void RawKeraLuaFunction() => _plain.Run();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void RawKeraLuaFunctionAsMethod() => _plain.Run(_plainMethodLoop);

    [Benchmark(OperationsPerInvoke = Calls)]
    public void BoundInstanceMethod() => _boundLoop.Invoke();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void BoundInstanceMethodInAppRegistry() => _appBoundLoop.Invoke();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void CoroutineResumeAndYield() => _resumeLoop.Invoke();

    [Benchmark]
    public void PerFrameGlobalWithFloat() => _frame.Invoke(0.016);

    public sealed class Counter
    {
        public long Total { get; private set; }

        public void Add(int amount) => Total += amount;
    }
}
