/*
 * Drives a VM through its C# surface: values crossing both ways, script errors, function and table
 * references, thread affinity, console output and disposal. xUnit creates a new instance of the
 * class per test and disposes it afterwards, so globals set on _vm in one test are not seen by the
 * next. Most tests define Lua globals with DoString, fetch them through GetFunction or GetGlobal
 * and assert on the C# side. The registry test relies on the two helpers at the end of the class.
 */
using Engine.Core;

namespace Engine.Lua.Tests;

public sealed class LuaVmTests : IDisposable
{
    private readonly LuaVm _vm = LuaTestVm.Create();

    public void Dispose() => _vm.Dispose();

    [Fact]
    public void ResultsCrossWithTheirLuaTypes()
    {
        // 9007199254740993 is 2^53 + 1, which a double cannot hold, so it survives only if Lua
        // integers cross as long. The embedded zero shows that strings cross by length and do not
        // stop at a NUL.
        var result = _vm.DoString("return 9007199254740993, 2.0, 'é\\0x', true, nil, {}, print");
        Assert.Equal(new object?[] { 9007199254740993L, 2.0, "é\0x", true, null }, result[..5]);
        Assert.IsType<LuaTableRef>(result[5]);
        Assert.IsType<LuaFunctionRef>(result[6]);
    }

    [Fact]
    public void ArgumentsArriveWithTheirLuaTypes()
    {
        // select('#', ...) counts nil arguments too, and math.type gives nil for a non-number, so
        // type(v) answers for the rest. The joined names land in the global last, which the test
        // reads after a call.
        _vm.DoString("function probe(...) local t = {} for i = 1, select('#', ...) do local v = select(i, ...) t[i] = math.type(v) or type(v) end last = table.concat(t, ',') end");
        using var probe = _vm.GetFunction("probe")!;
        probe.Invoke(0.5);
        Assert.Equal("float", _vm.GetGlobal("last"));
        probe.Invoke(5L);
        Assert.Equal("integer", _vm.GetGlobal("last"));
        probe.Invoke(true);
        Assert.Equal("boolean", _vm.GetGlobal("last"));
        probe.Invoke("s");
        Assert.Equal("string", _vm.GetGlobal("last"));
        probe.Invoke();
        Assert.Equal("", _vm.GetGlobal("last"));
        // The byte array must arrive as a Lua string, and the null must keep its place between the
        // float and the userdata.
        probe.Call(new byte[] { 0, 255 }, "name", 3, 2.5f, null, new Binding.Probes.Widget());
        Assert.Equal("string,string,integer,float,nil,userdata", _vm.GetGlobal("last"));
    }

    [Fact]
    public void ScriptErrorsReachCSharpWithTheirTraceback()
    {
        _vm.DoString("local function inner() error('boom') end\nfunction outer() inner() end", "@game/errs.lua");
        using var outer = _vm.GetFunction("outer")!;
        var e = Assert.Throws<LuaScriptException>(() => outer.Invoke());
        Assert.Equal("game/errs.lua:1: boom", e.ErrorMessage);
        Assert.StartsWith("stack traceback:", e.Traceback);
        Assert.Contains("game/errs.lua:1: in upvalue 'inner'", e.Traceback);
        Assert.Contains("game/errs.lua:2: in function 'outer'", e.Traceback);
        Assert.Contains(e.Traceback, e.Message);
    }

    /// <summary>
    /// The first text ends in an address, which is why only the start is compared. When __tostring
    /// itself fails, a fixed text replaces it and the second error is not reported.
    /// </summary>
    [Theory]
    [InlineData("error({})", "table: ")]
    [InlineData("error(42)", "42")]
    [InlineData("error(setmetatable({}, { __tostring = function() return 'custom' end }))", "custom")]
    [InlineData("error(setmetatable({}, { __tostring = function() error('again') end }))", "(error object is a table value)")]
    [InlineData("error()", "nil")]
    public void ErrorObjectsBecomeText(string lua, string expected)
    {
        var e = Assert.Throws<LuaScriptException>(() => _vm.DoString(lua));
        Assert.StartsWith(expected, e.ErrorMessage);
    }

    [Fact]
    public void ASyntaxErrorCarriesTheChunkName()
    {
        // Without a leading @ or =, Lua treats the chunk name as source text and shows it as
        // [string "chunk"].
        var e = Assert.Throws<LuaScriptException>(() => _vm.DoString("local x = = 1", "chunk"));
        Assert.Equal("[string \"chunk\"]:1: unexpected symbol near '='", e.ErrorMessage);
    }

    [Fact]
    public void GlobalsAreReadRawAsFunctionReferences()
    {
        // The __index handler raises for any undefined global, so looking up a missing name can
        // give null only if the lookup bypasses metamethods.
        _vm.DoString("total = 0 function LuaLoop(dt) total = total + dt end value = 3 setmetatable(_G, { __index = function(_, k) error('undefined ' .. k) end })");
        using var loop = _vm.GetFunction("LuaLoop")!;
        loop.Invoke(0.25);
        loop.Invoke(0.5);
        Assert.Equal(0.75, _vm.GetGlobal("total"));
        Assert.Null(_vm.GetFunction("OnApplicationFocus"));
        // A global that exists but is not a function also gives null.
        Assert.Null(_vm.GetFunction("value"));
        Assert.Equal(3L, _vm.GetGlobal("value"));
    }

    [Fact]
    public void AReleasedReferenceRefusesCalls()
    {
        _vm.DoString("function f() return 1 end");
        var f = _vm.GetFunction("f")!;
        Assert.Equal(new object?[] { 1L }, f.Call());
        f.Dispose();
        // The second Dispose must do nothing, in particular not throw.
        f.Dispose();
        Assert.True(f.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => f.Invoke());
    }

    [Fact]
    public void ReferencesAreReleasedAfterTheirFinalizerRuns()
    {
        _vm.DoString("function f() end");
        var before = CountRegistry();
        MakeGarbageRefs(1000);
        GC.Collect();
        // The finalizers must have run before the VM collects and counts. If they released
        // nothing, the count would be about 1000 too high, far outside the tolerance of 5.
        GC.WaitForPendingFinalizers();
        _vm.CollectGarbage();
        Assert.InRange(CountRegistry(), before - 5, before + 5);
    }

    [Fact]
    public void TablesAreReadThroughTheirMetamethods()
    {
        _vm.DoString("Class = { Awake = function(self) self.woke = true end } obj = setmetatable({}, { __index = Class })");
        using var obj = (LuaTableRef)_vm.GetGlobal("obj")!;
        using var awake = obj.GetFunction("Awake")!;
        Assert.Null(obj.GetFunction("OnEnable"));
        // Passing obj as self makes Awake write woke into obj, not into Class.
        awake.Call(obj);
        Assert.Equal(true, obj.Get("woke"));
        obj.Set("n", 5);
        Assert.Equal(5L, obj.Get("n"));
    }

    [Fact]
    public void AnotherThreadIsRefused()
    {
        Exception? caught = null;
        // The exception is recorded inside the thread, because one left unhandled there would end
        // the test process. Join guarantees that caught is set before it is read.
        var thread = new Thread(() => caught = Record.Exception(() => _vm.DoString("return 1")));
        thread.Start();
        thread.Join();
        Assert.IsType<InvalidOperationException>(caught);
        Assert.Contains("thread that created it", caught.Message);
    }

    [Fact]
    public void PrintWritesToTheEngineConsole()
    {
        var sink = new CapturingConsoleSink();
        EngineConsole.AddSink(sink);
        try
        {
            _vm.DoString("print('a', 1, nil, true)");
        }
        finally
        {
            // The sink is registered on the static console, so it has to be removed even when the
            // script fails.
            EngineConsole.RemoveSink(sink);
        }
        Assert.Contains(sink.Entries, entry => entry.Message == "a\t1\tnil\ttrue");
    }

    [Fact]
    public void ADisposedVmRefusesWork()
    {
        var vm = LuaTestVm.Create();
        vm.DoString("function f() end");
        var f = vm.GetFunction("f")!;
        vm.Dispose();
        Assert.True(f.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => vm.DoString("return 1"));
    }

    /// <summary>
    /// Creating the references in a method of their own leaves none in the caller's frame, where a
    /// live local could keep one from being collected.
    /// </summary>
    private void MakeGarbageRefs(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _ = _vm.GetFunction("f");
        }
    }

    private long CountRegistry()
    {
        // Collecting first keeps dead Lua objects from blurring the comparison of two counts.
        _vm.CollectGarbage();
        return _vm.CountRegistryEntries();
    }
}
