/*
 * Exercises the crossings between Lua and C# where control leaves abnormally: errors from C#
 * callbacks, errors inside coroutines, and a yield through a C# frame. The scripts catch the
 * failures with pcall or coroutine.resume and return them as values for the asserts.
 */
namespace Engine.Lua.Tests;

/// <summary>
/// Lua errors raised from C# callbacks unwind native frames with longjmp; many rounds of them, with garbage
/// collections of both heaps in between, must leave the process and the VM sound.
/// </summary>
public sealed class ErrorPathTests : IDisposable
{
    private readonly LuaVm _vm = LuaTestVm.Create();

    public void Dispose() => _vm.Dispose();

    [Fact]
    public void ManyCallbackErrorsWithCollectionsInBetween()
    {
        // One pass makes four calls that must fail: a C# exception, a bad argument, a missing
        // member and a missing module. Only failures are counted, so a call that wrongly succeeds
        // lowers the total.
        _vm.DoString(@"
            w = P.Widget('w')
            function Round(n)
              local failures = 0
              for i = 1, n do
                if not pcall(w.Throw, w, 'x') then failures = failures + 1 end
                if not pcall(w.AddCounter, w, 'not a number') then failures = failures + 1 end
                if not pcall(function() return w.Nope end) then failures = failures + 1 end
                if not pcall(require, 'missing') then failures = failures + 1 end
              end
              collectgarbage()
              return failures
            end");
        using var round = _vm.GetFunction("Round")!;
        for (var i = 0; i < 10; i++)
        {
            // 500 passes with four failures each give 2000. Round has already collected the Lua
            // heap, so the .NET heap and its finalizers follow before the next round.
            Assert.Equal(new object?[] { 2000L }, round.Call(500));
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.Equal(new object?[] { "int:3" }, _vm.DoString("return w:Add(1, 2)"));
    }

    [Fact]
    public void CoroutinesCallIntoCSharpAndKeepTheirErrors()
    {
        // The first resume adds 5 and yields the counter. OnPing was created inside the coroutine
        // but is called from the main one while the coroutine is suspended, making 105. The second
        // resume hits the bad argument, which ends the coroutine as dead.
        var result = _vm.DoString(@"
            local w = P.Widget('co')
            local co = coroutine.create(function(n)
              w:AddCounter(n)
              w.OnPing = function() w:AddCounter(100) end
              n = coroutine.yield(w.Counter)
              w:AddCounter('bad')
            end)
            local ok1, counter = coroutine.resume(co, 5)
            w.OnPing()
            local ok2, e = coroutine.resume(co, 1)
            return ok1, counter, w.Counter, ok2, e, coroutine.status(co)");
        Assert.Equal(new object?[] { true, 5L, 105L, false }, result[..4]);
        Assert.Contains("bad argument #1 to 'AddCounter'", (string)result[4]!);
        Assert.Equal("dead", result[5]);
    }

    [Fact]
    public void YieldingAcrossACSharpCallIsAnErrorNotACrash()
    {
        // CallTransform is a C# frame between the coroutine and the yield, and it cannot be
        // suspended. Lua therefore raises an error, which resume reports as false plus a message.
        var result = _vm.DoString(@"
            local w = P.Widget('y')
            w.Transform = function(x) coroutine.yield() return x end
            local co = coroutine.create(function() return w:CallTransform(1) end)
            return coroutine.resume(co)");
        Assert.Equal(false, result[0]);
        Assert.Contains("attempt to yield", (string)result[1]!);
    }
}
