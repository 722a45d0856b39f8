// In the root namespace: a namespace named Interop here would hide Engine.Lua.Interop from the other tests.
namespace Engine.Lua.Tests;

/// <summary>
/// Binder errors are raised by the native trampoline after the managed callback has returned, so the longjmp
/// crosses C frames only. These run many of them within one call into Lua (where a longjmp over managed frames
/// used to abort the process on the next managed exception): under pcall, nested pcalls, coroutines and C# → Lua →
/// C# re-entry, with managed exceptions thrown and caught inside the callbacks all along.
/// </summary>
public sealed class LuaTrampolineTests : IDisposable
{
    private readonly LuaVm _vm = LuaTestVm.Create();

    public void Dispose() => _vm.Dispose();

    [Fact]
    public void AHundredThousandErrorsInOneCallLeaveTheProcessAndTheVmSound()
    {
        _vm.DoString(@"
            w = P.Widget('w')
            -- Lua -> C# -> Lua -> C#: the inner error is caught inside the callback, the outer one raised through C#.
            local inner = P.Widget('inner')
            w.Transform = function(x)
              if pcall(inner.Throw, inner, 'deep') then return -100 end
              if x < 0 then inner:Throw('from the callback') end
              return x + 1
            end
            function Storm(rounds)
              local failures, messages = 0, {}
              local function count(ok, e)
                if not ok then
                  failures = failures + 1
                  messages[#messages + 1] = e
                end
              end
              for i = 1, rounds do
                count(pcall(w.Throw, w, 'plain'))                                  -- a managed exception in the member
                count(pcall(w.AddCounter, w, 'not a number'))                      -- a bad argument
                count(pcall(function() return w.Nope end))                         -- __index miss
                count(pcall(function() w.Counter = 'x' end))                       -- __newindex refused
                local ok, e = pcall(pcall, w.Throw, w, 'nested')                   -- nested pcall: inner one fails
                if ok and e == false then failures = failures + 1 end
                count(pcall(function() pcall(w.Throw, w, 'a') w:Throw('b') end))  -- error after a caught one
                count(coroutine.resume(coroutine.create(function() w:Throw('in a coroutine') end)))
                count(pcall(coroutine.wrap(function() coroutine.yield() end)))      -- plain Lua: no failure
                count(pcall(coroutine.wrap(function() w:AddCounter({}) end)))       -- re-raised by coroutine.wrap
                count(pcall(w.CallTransform, w, -1))                                -- raised in C# -> Lua -> C#
                count(pcall(P.Widget, {}))                                          -- a constructor refusing its argument
                assert(w:CallTransform(1) == 2)
              end
              collectgarbage()
              return failures, table.unpack(messages, 1, 9)
            end", "=storm");
        using var storm = _vm.GetFunction("Storm")!;
        // 10 failures a round: 100,000 errors in one call into Lua.
        var result = storm.Call(10_000);
        Assert.Equal(100_000L, result[0]);
        Assert.Equal("'Throw': plain", result[1]);
        Assert.Contains("bad argument #1 to 'AddCounter'", (string)result[2]!);
        Assert.Equal("storm:21: Engine.Lua.Tests.Binding.Probes.Widget has no script-visible member 'Nope'", result[3]);
        Assert.StartsWith("storm:22: cannot set 'Counter' of Engine.Lua.Tests.Binding.Probes.Widget", (string)result[4]!);
        Assert.Equal("storm:25: 'Throw': b", result[5]);
        Assert.Equal("storm:26: 'Throw': in a coroutine", result[6]);
        Assert.Contains("bad argument #1 to 'AddCounter'", (string)result[7]!);
        Assert.Contains("'Throw': from the callback", (string)result[8]!);
        Assert.Contains("no overload of 'Widget' takes (table)", (string)result[9]!);

        // Managed exceptions after the storm are still ordinary ones, in C# and inside callbacks.
        var caught = Assert.Throws<InvalidOperationException>(ThrowAfter);
        Assert.Equal("after", caught.Message);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.Equal(new object?[] { false, "'Throw': again", 3L }, _vm.DoString(
            "local ok, e = pcall(w.Throw, w, 'again') w.Counter = 0 w:AddCounter(3) return ok, e, w.Counter"));
    }

    private static void ThrowAfter() => throw new InvalidOperationException("after");

    [Fact]
    public void AnErrorUncaughtInLuaReachesCSharpAsAScriptException()
    {
        var e = Assert.Throws<LuaScriptException>(() => _vm.DoString("local w = P.Widget('w')\nw:Throw('up')", "=top"));
        Assert.Equal("top:2: 'Throw': up", e.ErrorMessage);
        Assert.Contains("in ", e.Traceback);
        Assert.Equal(new object?[] { 5L }, _vm.DoString("local w = P.Widget('w') w:AddCounter(5) return w.Counter"));
    }
}
