/*
 * Checks that C# structs behave as values in Lua: they are copied on assignment, change in place,
 * compare by their own equality and cost no managed allocation each. The constructor first sets
 * the globals V, the Vector3 type, and w, a widget, which the chunks rely on. The error tests
 * expect a LuaScriptException and then run another chunk, to show that the VM and the cached
 * accessors still work after a failure.
 */
using System.Numerics;
using Engine.Core;
using Engine.Lua.Tests.Binding.Probes;

namespace Engine.Lua.Tests.Binding;

/// <summary>Structs kept inside their userdata, and the accessor closures cached after a member's first use.</summary>
public sealed class InlineValueTests : IDisposable
{
    private readonly LuaVm _vm = LuaTestVm.Create();

    public InlineValueTests() => _vm.DoString("V = CS.System.Numerics.Vector3 w = P.Widget('w')");

    public void Dispose() => _vm.Dispose();

    [Fact]
    public void ValuesAreCopiesThatChangeInPlace()
    {
        var result = _vm.DoString(@"
            local t = CS.Engine.Core.SceneObject('t').Transform
            local a = V(1, 2, 3)
            t.LocalPosition = a
            a.X = 9
            local p = t.LocalPosition
            p.Y = 7
            local tally = P.Tally(1)
            tally:Bump() tally:Bump()
            local labelled = P.Labelled('x', 1)
            labelled.Count = 2
            return a.X, t.LocalPosition.X, t.LocalPosition.Y, p.Y, tally.Count, tally:Twice(), (tally + P.Tally(10)).Count, labelled.Count, labelled.Label");
        // Setting a.X to 9 after the assignment leaves the transform's X at 1, and setting p.Y to
        // 7 leaves its Y at 2, so both the write and the read made copies. The tally starts at 1
        // and is bumped twice to 3; Twice gives 6, and adding 10 gives 13.
        Assert.Equal(new object?[] { 9.0, 1.0, 2.0, 7.0, 3L, 6L, 13L, 2L, "x" }, result);
    }

    [Fact]
    public void ValuesCrossToCSharpAndBack()
    {
        var result = _vm.DoString("return V(1, 2, 3), CS.Engine.Core.Color(1, 0, 0, 1), P.Tally(4), w:Describe(V(0, 0, 0)), tostring(V(1, 2, 3))");
        Assert.Equal(new Vector3(1, 2, 3), result[0]);
        Assert.Equal(new Color(1, 0, 0, 1), result[1]);
        Assert.Equal(new Tally(4), result[2]);
        Assert.Equal("Vector3", result[3]);
        // The expected text is computed because ToString formats numbers by the current culture.
        Assert.Equal(new Vector3(1, 2, 3).ToString(), result[4]);
        // A struct can also enter from C# as a global, and its members read the same way.
        _vm.SetGlobal("given", new Vector2(5, 6));
        Assert.Equal(new object?[] { 6.0, "userdata" }, _vm.DoString("return given.Y, type(given)"));
    }

    /// <summary>
    /// Comparing raw bytes would fail the -0.0 row, and comparing floats with == would fail the 0 /
    /// 0 row, where both sides are NaN. Values of different types are unequal without an error,
    /// even when their shared components agree.
    /// </summary>
    [Theory]
    [InlineData("return V(1, 2, 3) == V(1, 2, 3)", true)]
    [InlineData("return V(1, 2, 3) == V(1, 2, 4)", false)]
    [InlineData("return V(0, 0, 0) == V(-0.0, 0, 0)", true)]
    [InlineData("return V(0 / 0, 0, 0) == V(0 / 0, 0, 0)", true)]
    [InlineData("return CS.System.Numerics.Vector2(1, 2) == CS.System.Numerics.Vector3(1, 2, 0)", false)]
    [InlineData("return V(1, 2, 3) == w", false)]
    [InlineData("return P.Tally(2) == P.Tally(2)", true)]
    public void EqualityIsTheTypesOwn(string lua, bool expected) => Assert.Equal(expected, _vm.DoString(lua)[0]);

    /// <summary>
    /// The rows cover a constructor, an operator, a static method, an instance method and property
    /// writes. An operator's right operand is reported as argument 2.
    /// </summary>
    [Theory]
    [InlineData("V('x', 2, 3)", "no overload of 'Vector3' takes (string, integer 2, integer 3)")]
    [InlineData("return V(1, 2, 3) + 1", "bad argument #2 to '__add' (System.Numerics.Vector3 expected, got integer 1)")]
    [InlineData("return V.Dot(V(1, 2, 3), w)", "bad argument #2 to 'Dot'")]
    [InlineData("local v = V(1, 2, 3) return v.Length(w)", "Vector3 expected as the object (call with ':'), got Engine.Lua.Tests.Binding.Probes.Widget")]
    [InlineData("local v = V(1, 2, 3) v.X = 'x'", "cannot set 'X' of System.Numerics.Vector3: number expected, got string")]
    [InlineData("local v = V(1, 2, 3) v.Nope = 1", "has no script-visible member 'Nope'")]
    // Overloads told apart by the third argument only: a wrong first one, after a call of the same shape.
    [InlineData("local a = V(1, 2, 3) V.Lerp(a, a, 0.5) V.Lerp(w, a, 0.5)",
        "no overload of 'Lerp' takes (Engine.Lua.Tests.Binding.Probes.Widget, System.Numerics.Vector3, float 0.5)")]
    public void WrongValuesRaiseNamingTheMember(string lua, string expected)
    {
        var e = Assert.Throws<LuaScriptException>(() => _vm.DoString(lua));
        Assert.Contains(expected, e.ErrorMessage);
        // After the failure, vectors can still be made and read.
        Assert.Equal(3.0, _vm.DoString("return V(1, 2, 3).Z")[0]);
    }

    [Theory]
    [InlineData("w.Counter = 1", "w.Counter = 'x'", "cannot set 'Counter' of Engine.Lua.Tests.Binding.Probes.Widget: integer expected, got string")]
    [InlineData("local v = V(1, 2, 3) v.X = 1", "local v = V(1, 2, 3) v.X = {}", "cannot set 'X' of System.Numerics.Vector3: number expected, got table")]
    [InlineData("P.Widget.Instances = 1", "P.Widget.Instances = 2.5", "cannot set 'Instances' of Engine.Lua.Tests.Binding.Probes.Widget")]
    [InlineData("local x = go.Name", "CS.Engine.Core.EngineObject.DestroyImmediate(go) local x = go.Name", "was destroyed")]
    [InlineData("go.Name = 'a'", "CS.Engine.Core.EngineObject.DestroyImmediate(go) go.Name = 'b'", "was destroyed")]
    public void CachedAccessorsKeepTheirErrors(string first, string then, string expected)
    {
        _vm.DoString("go = CS.Engine.Core.SceneObject('go')");
        // The first run creates the cached accessor and the second goes through it, so the failing
        // chunk below meets the cached path. That path must still check value types and whether
        // the object was destroyed.
        _vm.DoString(first);
        _vm.DoString(first);
        var e = Assert.Throws<LuaScriptException>(() => _vm.DoString(then));
        Assert.Contains(expected, e.ErrorMessage);
        Assert.Equal("w", _vm.DoString("return w.Name")[0]);
    }

    [Fact]
    public void MillionValuesLeaveTheHeapsFlat()
    {
        // One long call: on a busy machine it must not meet the call time guard.
        _vm.CallTimeLimit = TimeSpan.Zero;
        // Each turn makes three vectors: two operands and their sum. The last X is n + 1, so a
        // million turns give 1,000,001, which a float still holds exactly.
        _vm.DoString("function Make(n) local v for i = 1, n do v = V(i, 2, 3) + V(1, 1, 1) end return v.X end");
        using var make = _vm.GetFunction("Make")!;
        // A short run first gets one-time costs, such as caches and compiled code, out of the
        // measurement.
        make.Call(1000L);
        // Two full collections are needed because Lua frees an object with a finalizer only in the
        // cycle after the finalizer has run.
        _vm.DoString("collectgarbage() collectgarbage()");
        var before = _vm.MemoryKilobytes;
        // This counter only grows, so a garbage collection during the call cannot hide
        // allocations.
        var managed = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(1_000_001.0, make.Call(1_000_000L)[0]);
        managed = GC.GetAllocatedBytesForCurrentThread() - managed;
        _vm.DoString("collectgarbage() collectgarbage()");
        // Keeping even one byte for each of the three million vectors would add about 2,900 KB,
        // far beyond the 64 KB allowed. The range also goes below zero because the collection may
        // free older memory.
        Assert.InRange(_vm.MemoryKilobytes - before, -64, 64);
        // Nothing per value: what is left is the call's own bookkeeping.
        Assert.InRange(managed, 0, 16 * 1024);
    }
}
