/*
 * Checks the conversion of Lua functions to C# delegates and of delegates back to Lua. Most tests
 * assign a Lua function to a delegate member of the widget, invoke it from C# or through a widget
 * method called by Lua, and read the outcome from results or Lua globals. The constructor
 * publishes the widget as the global w, so C# and Lua work on the same object. Errors are followed
 * across the border in both directions.
 */
using Engine.Lua.Tests.Binding.Probes;

namespace Engine.Lua.Tests.Binding;

public sealed class DelegateFactoryTests : IDisposable
{
    private readonly LuaVm _vm = LuaTestVm.Create();
    private readonly Widget _widget = new("w");

    public DelegateFactoryTests() => _vm.SetGlobal("w", _widget);

    public void Dispose() => _vm.Dispose();

    [Fact]
    public void ALuaFunctionBecomesAnActionOfBytesThatStaysBinary()
    {
        _vm.DoString("w.OnBytes = function(b) got, n, typ = b, #b, type(b) end");
        // The zero byte and 0xFF would be cut off or changed if the bytes were treated as text.
        // Lua must see four bytes equal to 'A\0\255B', since 0x41 is A and 0x42 is B.
        _widget.OnBytes!(new byte[] { 0x41, 0x00, 0xFF, 0x42 });
        Assert.Equal(new object?[] { 4L, "string", true }, _vm.DoString("return n, typ, got == 'A\\0\\255B'"));
        // Now the bytes start as a Lua string and pass through C# into the same callback, which
        // sets n to 2.
        _vm.DoString("w:RaiseBytes('\\0\\1')");
        Assert.Equal(2L, _vm.GetGlobal("n"));
    }

    [Fact]
    public void FunctionsWithResultsAndCustomDelegates()
    {
        _vm.DoString("w.Transform = function(x) return x * 3 end w.OnCode = function(code, msg) last = code .. ':' .. msg end");
        Assert.Equal(21, _widget.Transform!(7));
        // The call goes from Lua into C# and back into Lua; 10 * 3 comes back as a long, the C#
        // form of a Lua integer.
        Assert.Equal(30L, _vm.DoString("return w:CallTransform(10)")[0]);
        _widget.RaiseCode(404, "missing");
        Assert.Equal("404:missing", _vm.GetGlobal("last"));
    }

    [Fact]
    public void OneLuaFunctionIsOneDelegatePerDelegateTypeSoItCanBeRemovedAgain()
    {
        _vm.DoString("function f() pinged = (pinged or 0) + 1 end; w.OnPing = f");
        var first = _widget.OnPing;
        // Assigning another function in between shows that the delegate is found again by its
        // function, not merely left in place. Removal depends on this, because the delegate to
        // remove must match the one that was added.
        _vm.DoString("w.OnPing = function() end; w.OnPing = f");

        Assert.Same(first, _widget.OnPing);
        // Another delegate type gets a delegate of its own for the same function.
        _vm.DoString("w.OnBytes = f");
        // f declares no parameters, so Lua drops the byte array. This call and the one through
        // first each add 1, giving 2.
        _widget.OnBytes!([]);
        first!();
        Assert.Equal(2L, _vm.GetGlobal("pinged"));
    }

    [Fact]
    public void AResultOfTheWrongTypeIsAScriptError()
    {
        _vm.DoString("w.Transform = function(x) return 'no' end");
        var e = Assert.Throws<LuaScriptException>(() => _widget.Transform!(1));
        Assert.Contains("not a int", e.Message);
    }

    [Fact]
    public void ANilResultIsTheDefault()
    {
        _vm.DoString("w.Transform = function(x) end");
        // A function that returns nothing counts as returning nil, which becomes 0 for an int
        // result.
        Assert.Equal(0, _widget.Transform!(1));
    }

    [Fact]
    public void AnErrorInsideTheCallbackReachesTheCSharpCaller()
    {
        _vm.DoString("w.OnPing = function() error('ping failed') end", "@cb.lua");
        var e = Assert.Throws<LuaScriptException>(() => _widget.OnPing!());
        Assert.Equal("cb.lua:1: ping failed", e.ErrorMessage);
        Assert.Contains("cb.lua:1:", e.Traceback);
    }

    [Fact]
    public void AnErrorInsideTheCallbackCalledFromLuaComesBackToLua()
    {
        _vm.DoString("w.Transform = function(x) error('inner') end");
        // The error crosses from the inner Lua function through C# to the outer pcall, which
        // returns false and the message.
        var result = _vm.DoString("return pcall(function() return w:CallTransform(1) end)");
        Assert.Equal(false, result[0]);
        Assert.Contains("inner", (string)result[1]!);
    }

    [Fact]
    public void CSharpDelegatesAreCallableAndFunctionsComeBackAsThemselves()
    {
        // pcall stands last so that both its results are kept: false lands at index 3 and the
        // message at index 4.
        var result = _vm.DoString(@"
            local f = function() end
            w.OnPing = f
            local doubler = P.Widget.Doubler()
            return doubler(21), w.OnPing == f, rawequal(w.OnPing, f), pcall(doubler, 'x')");
        Assert.Equal(new object?[] { 42L, true, true, false }, result[..4]);
        Assert.Contains("bad argument #1 to 'Invoke'", (string)result[4]!);
    }

    [Fact]
    public void AFunctionReferenceMakesTypedDelegates()
    {
        _vm.DoString("function LuaLoop(dt) total = (total or 0) + dt end");
        using var loop = _vm.GetFunction("LuaLoop")!;
        var action = loop.ToDelegate<Action<float>>();
        // 0.5 and 0.25 are exact in binary, so the sum can be compared with 0.75 without a
        // tolerance.
        action(0.5f);
        action(0.25f);
        Assert.Equal(0.75, _vm.GetGlobal("total"));
    }

    [Fact]
    public void DelegatesWithRefParametersAreRefusedClearly()
    {
        var e = Assert.Throws<LuaScriptException>(() => _vm.DoString("return P.Widget.Sum(function() end)"));
        Assert.Contains("integer expected, got function", e.ErrorMessage);
    }
}
