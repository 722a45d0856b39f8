/*
 * Drives VMs from LuaTestVm with a short CallTimeLimit and scripts that never finish, then checks
 * both the error text and that the same VM still runs later chunks. Tests that could hang hand
 * their body to RunBounded, which moves it to another thread and brings its failure back. The
 * remaining tests run directly, as their scripts end by themselves: they cover the default limit,
 * the absence of a hook on calls that end in time, and how coroutine.wrap yields, reports errors
 * and closes.
 */
namespace Engine.Lua.Tests;

/// <summary>
/// Runaway scripts end in a Lua error once one call into Lua has run past its limit. The limit is on real time:
/// each case runs on a thread of its own that the test waits for, bounded, so a guard that never fires fails the
/// test instead of hanging the run.
/// </summary>
public sealed class CallTimeLimitTests
{
    /// <summary>
    /// The expected messages spell this value as "0.2 s", so the two must change together.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMilliseconds(200);

    /// <summary>
    /// The cases differ in where the time is spent. The table case writes to index #t % 8 + 1, so
    /// the table stops growing at eight entries (8 % 8 + 1 is 1 again) and the loop cannot end by
    /// running out of memory. The last case needs its assert: coroutine.resume returns false and a
    /// message instead of raising, and assert turns that into the error the test expects.
    /// </summary>
    [Theory]
    [InlineData("local function spin() while true do end end spin()", "'spin' ran longer than the 0.2 s limit")]
    [InlineData("while true do end", "function <runaway:0> ran longer than the 0.2 s limit")]
    // A pcall around the loop catches the first error; the next instruction outside it raises again.
    [InlineData("while true do pcall(function() while true do end end) end", "ran longer than the 0.2 s limit")]
    [InlineData("local t = {} while true do t[#t % 8 + 1] = tostring(#t) end", "ran longer than the 0.2 s limit")]
    [InlineData("coroutine.wrap(function() while true do end end)()", "ran longer than the 0.2 s limit")]
    [InlineData("local co = coroutine.create(function() while true do end end) assert(coroutine.resume(co))", "ran longer than the 0.2 s limit")]
    public void RunawayCallsEndInALuaErrorAndTheVmGoesOn(string chunk, string expected)
    {
        RunBounded(() =>
        {
            using var vm = LuaTestVm.Create();
            vm.CallTimeLimit = Limit;
            // The chunk name shows up in the message when the loop is in the main chunk, which has
            // no function name: "function <runaway:0>".
            var error = Assert.Throws<LuaScriptException>(() => vm.DoString(chunk, "=runaway"));
            Assert.Contains(expected, error.Message);
            // The next call starts afresh, with no hook left on the main thread.
            Assert.Equal(IntPtr.Zero, Interop.LuaNative.lua_gethook(vm.State.Handle));
            // The longer limit keeps the follow-up loop from being stopped on a slow machine. Its
            // sum is 100000 * 100001 / 2 = 5000050000.
            vm.CallTimeLimit = TimeSpan.FromMinutes(1);
            Assert.Equal(new object?[] { 5000050000L }, vm.DoString("local n = 0 for i = 1, 100000 do n = n + i end return n"));
        });
    }

    // A coroutine first resumed in an earlier call is watched again in the call that resumes it next.
    [Theory]
    [InlineData("co = coroutine.create(function() coroutine.yield() while true do end end) coroutine.resume(co)", "assert(coroutine.resume(co))")]
    [InlineData("f = coroutine.wrap(function() coroutine.yield() while true do end end) f()", "f()")]
    public void ACoroutineLoopingInALaterCallIsStoppedToo(string first, string later)
    {
        RunBounded(() =>
        {
            using var vm = LuaTestVm.Create();
            vm.CallTimeLimit = Limit;
            // This call returns at the yield, well before the endless loop. The coroutine stays in
            // a global, so the next DoString can resume it into the loop.
            vm.DoString(first);
            var error = Assert.Throws<LuaScriptException>(() => vm.DoString(later));
            Assert.Contains("ran longer than the 0.2 s limit", error.Message);
        });
    }

    [Fact]
    public void CallbacksIntoCSharpShareTheTimeOfTheOuterCall()
    {
        RunBounded(() =>
        {
            using var vm = LuaTestVm.Create();
            vm.CallTimeLimit = Limit;
            vm.DoString("w = P.Widget('w') w.Transform = function(x) while true do end end");
            // Control goes from Lua into CallTransform and through the delegate back into Lua, so
            // the loop spins in a nested entry while the outer call is still open.
            var error = Assert.Throws<LuaScriptException>(() => vm.DoString("return w:CallTransform(1)", "=outer"));
            Assert.Contains("ran longer than the 0.2 s limit", error.Message);
            // Endless recursion through C# ends in an error too (Lua's own C-stack limit, or the time limit).
            Assert.Throws<LuaScriptException>(() => vm.DoString(
                "w.Transform = function(x) return w:CallTransform(x + 1) end return w:CallTransform(1)"));
            // A working Transform replaces the recursive one, which shows that both failures left
            // the VM and the widget usable.
            Assert.Equal(new object?[] { 3L }, vm.DoString("w.Transform = function(x) return x + 1 end return w:CallTransform(2)"));
        });
    }

    [Fact]
    public void TheGuardIsOnByDefaultAndZeroSwitchesItOff()
    {
        using var vm = LuaTestVm.Create();
        Assert.Equal(LuaVm.DefaultCallTimeLimit, vm.CallTimeLimit);
        Assert.Equal(TimeSpan.FromSeconds(5), LuaVm.DefaultCallTimeLimit);
        // The setter refuses a negative span; zero is accepted and means no limit.
        Assert.Throws<ArgumentOutOfRangeException>(() => vm.CallTimeLimit = TimeSpan.FromSeconds(-1));
        vm.CallTimeLimit = TimeSpan.Zero;
        Assert.Equal(new object?[] { 3L }, vm.DoString("return 1 + 2"));
    }

    [Fact]
    public void NoHookIsSetWhileCallsEndInTime()
    {
        using var vm = LuaTestVm.Create();
        vm.CallTimeLimit = TimeSpan.FromMinutes(1);
        Assert.Equal(IntPtr.Zero, Interop.LuaNative.lua_gethook(vm.State.Handle));
        // The coroutine is left suspended on purpose, so the hook is checked after a call that
        // created and resumed a second Lua thread.
        Assert.Equal(new object?[] { "suspended" }, vm.DoString(
            "local co = coroutine.create(function() coroutine.yield() end) coroutine.resume(co) return coroutine.status(co)"));
        Assert.Equal(IntPtr.Zero, Interop.LuaNative.lua_gethook(vm.State.Handle));
    }

    /// <summary>
    /// In the first case the first resume passes 1 and 2 in and yields their sum, 3; the rest of
    /// the function never runs. In the second case the value of the first f() is dropped and the
    /// second resume delivers the return value 7.
    /// </summary>
    [Theory]
    [InlineData("return coroutine.wrap(function(a, b) local c = coroutine.yield(a + b) return c * 2 end)(1, 2)", 3L)]
    [InlineData("local f = coroutine.wrap(function() coroutine.yield(1) return 7 end) f() return f()", 7L)]
    public void WrapYieldsAndReturnsAsTheLibrarysOwn(string chunk, long expected) =>
        Assert.Equal(new object?[] { expected }, LuaTestVm.Create().DoString(chunk));

    /// <summary>
    /// The position appears twice for 'boom' because error adds one where it is raised and wrap
    /// adds the caller's. The dead coroutine has only the caller's, as no code ran inside it.
    /// </summary>
    [Theory]
    [InlineData("coroutine.wrap(function() error('boom') end)()", "wrap:1: wrap:1: boom")]
    [InlineData("local f = coroutine.wrap(function() end) f() f()", "wrap:1: cannot resume dead coroutine")]
    public void WrapErrorsCarryTheCallersPosition(string chunk, string expected)
    {
        using var vm = LuaTestVm.Create();
        var error = Assert.Throws<LuaScriptException>(() => vm.DoString(chunk, "=wrap"));
        Assert.Contains(expected, error.Message);
    }

    /// <summary>
    /// The first f() stops at the yield with x still open, and the second raises. The flag is read
    /// after pcall returns, so it is true only if __close has run by then.
    /// </summary>
    [Fact]
    public void AFailedWrappedCoroutineIsClosed()
    {
        using var vm = LuaTestVm.Create();
        Assert.Equal(new object?[] { false, true }, vm.DoString(
            "closed = false\n" +
            "local f = coroutine.wrap(function() local x <close> = setmetatable({}, { __close = function() closed = true end }) coroutine.yield() error('x') end)\n" +
            "f() local ok = pcall(f) return ok, closed"));
    }

    /// <summary>
    /// Runs the body on a background thread, which cannot keep the process alive if the script
    /// never stops, and rethrows on the test's own thread whatever the body threw.
    /// </summary>
    private static void RunBounded(Action body)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            // An exception that escaped a plain thread would end the whole process, so failed
            // asserts are caught here too and handed over in failure.
            try
            {
                body();
            }
            catch (Exception e)
            {
                failure = e;
            }
        }) { IsBackground = true };
        thread.Start();
        // Join must succeed before failure is read: only then has the thread finished writing it.
        // The two minutes are far above the 200 ms limit, so a slow machine does not fail the
        // test.
        Assert.True(thread.Join(TimeSpan.FromMinutes(2)), "the runaway call was not stopped");
        if (failure is not null)
        {
            // Rethrowing through ExceptionDispatchInfo keeps the stack trace from the body, so a
            // failed assert still points at its own line.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
        }
    }
}
