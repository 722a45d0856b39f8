/*
 * Covers what a script can reach on a bound type: properties, fields, statics, constructors,
 * indexers, arrays, operators and nested types, and the errors for misuse. The constructor creates
 * a Widget in the Lua global w. Positive tests return several values from one chunk and compare
 * them as an array; misuse tests expect a LuaScriptException and match part of its ErrorMessage.
 */
using Engine.Lua.Tests.Binding.Probes;

namespace Engine.Lua.Tests.Binding;

public sealed class TypeBindingTests : IDisposable
{
    private readonly LuaVm _vm = LuaTestVm.Create();

    public TypeBindingTests() => _vm.DoString("w = P.Widget('w')");

    public void Dispose() => _vm.Dispose();

    [Fact]
    public void PropertiesAndFields()
    {
        // Counter is set to 4 as a field and raised by 3 through a method, so 7 shows that both
        // act on the same object. A null Child reads as nil.
        var result = _vm.DoString(@"
            w.Name = 'renamed' w.Counter = 4 w:AddCounter(3) w.Layer = P.Layer.Top
            return w.Name, w.Counter, w.ReadOnlyValue, w.Layer, w.Child");
        Assert.Equal(new object?[] { "renamed", 7L, 5L, 10L, null }, result);
    }

    /// <summary>
    /// Instance and static lookups have separate wordings ("member" against "static member").
    /// GetHidden() itself succeeds; the error comes from reaching into the object it returns, whose
    /// type is not marked.
    /// </summary>
    [Theory]
    [InlineData("w.ReadOnlyValue = 1", "'ReadOnlyValue' of Engine.Lua.Tests.Binding.Probes.Widget is read-only")]
    [InlineData("w.Counter = 'x'", "cannot set 'Counter' of Engine.Lua.Tests.Binding.Probes.Widget: integer expected, got string")]
    [InlineData("w.Missing = 1", "has no script-visible member 'Missing'")]
    [InlineData("return w.Missing", "has no script-visible member 'Missing'")]
    [InlineData("w.AddCounter = 1", "'AddCounter' is a method")]
    [InlineData("return w:Secret()", "has no script-visible member 'Secret'")]
    [InlineData("return P.Widget.Nope", "has no script-visible static member 'Nope'")]
    [InlineData("P.Widget.Limit = 1", "'Limit' of Engine.Lua.Tests.Binding.Probes.Widget is read-only")]
    [InlineData("P.Widget.Nope = 1", "has no settable static member 'Nope'")]
    [InlineData("return P.Layer.Sideways", "has no script-visible static member 'Sideways'")]
    [InlineData("return w:GetHidden().Secret", "is not script-visible")]
    [InlineData("return CS.Engine.Lua.Tests.Binding.Probes.PartlyVisible():NotShown()", "has no script-visible member 'NotShown'")]
    [InlineData("return P.WidgetExtensions()", "has no script-visible constructor")]
    public void MisuseRaisesClearErrors(string lua, string expected)
    {
        var e = Assert.Throws<LuaScriptException>(() => _vm.DoString(lua));
        Assert.Contains(expected, e.ErrorMessage);
    }

    [Fact]
    public void StaticsConstantsAndConstructors()
    {
        // The count is static and the constructor's w has already raised it, so it is reset first.
        // Two constructions plus 10 then make 12.
        Widget.Instances = 0;
        var result = _vm.DoString(@"
            local a, b = P.Widget(), P.Widget('b')
            P.Widget.Instances = P.Widget.Instances + 10
            return P.Widget.Limit, P.Widget.Kind, a.Name, b.Name, P.Widget.Instances, P.Widget.Inner.Value");
        Assert.Equal(new object?[] { 99L, "widget", "w", "b", 12L, 42L }, result);
        // Read from C# to confirm that the script's assignment reached the real static property.
        Assert.Equal(12, Widget.Instances);
    }

    [Fact]
    public void PartlyVisibleTypesOfferOnlyTheirMarkedMembers()
    {
        Assert.Equal(1L, _vm.DoString("return CS.Engine.Lua.Tests.Binding.Probes.PartlyVisible():Shown()")[0]);
    }

    [Fact]
    public void IndexersAndArrays()
    {
        // Indexes start at 0, as in C#. The last value shows that w.Numbers hands out the array
        // itself: the write through n is visible when the property is read again. w[0] and w[2] go
        // through the indexer, and 30 in w[2] is its initial content.
        var result = _vm.DoString(@"
            w[0] = 11
            local n = w.Numbers
            n[2] = 30
            return w[0], w[2], n.Length, #n, n[0], n[2], w.Numbers[2]");
        Assert.Equal(new object?[] { 11L, 30L, 3L, 3L, 1L, 30L, 30L }, result);
    }

    /// <summary>
    /// The array messages come from the binding, while w[5] goes through the C# indexer, so its
    /// text comes from the list's own exception and is matched loosely.
    /// </summary>
    [Theory]
    [InlineData("return w.Numbers[3]", "index 3 is out of range for int[] of Length 3")]
    [InlineData("return w.Numbers[-1]", "index -1 is out of range")]
    [InlineData("return w.Numbers['x']", "is indexed with integers from 0")]
    [InlineData("w.Numbers[0] = 'x'", "cannot store in int[]")]
    [InlineData("return w[5]", "out of range")]
    public void OutOfRangeIndexesRaise(string lua, string expected)
    {
        var e = Assert.Throws<LuaScriptException>(() => _vm.DoString(lua));
        Assert.Contains(expected, e.ErrorMessage);
    }

    [Fact]
    public void StructsOperatorsAndTypeArguments()
    {
        // Setting v.X must change the struct held by the userdata, not a temporary copy. The
        // number stands on the left in 2 * V(...), so the operator has to be found through the
        // right operand. V() gives zeros and V(5) fills all three components.
        var result = _vm.DoString(@"
            local V = CS.System.Numerics.Vector3
            local v = V(1, 2, 3)
            v.X = 10
            local sum = v + V(1, 1, 1)
            local scaled = 2 * V(1, 2, 3)
            local negated = -V(1, 0, 0)
            return v.X, sum.Y, scaled.Z, negated.X, V.Zero.Y, V().X, V(5).Y, P.Widget.TypeName(P.Widget), tostring(P.Widget)");
        // P.Widget passed to TypeName arrives as a System.Type. Vector components are floats, so
        // they are compared as doubles.
        Assert.Equal(new object?[] { 10.0, 3.0, 6.0, -1.0, 0.0, 0.0, 5.0, "Widget", "CS.Engine.Lua.Tests.Binding.Probes.Widget" }, result);
    }

    [Fact]
    public void ColoursAndReadOnlyStructs()
    {
        // Assigning c.R must raise, so it runs under pcall and leaves its message in e.
        // TryParseHex returns its out colour as a second result.
        var result = _vm.DoString(@"
            local C = CS.Engine.Core.Color
            local c = C(1, 0.5, 0, 1)
            local ok, e = pcall(function() c.R = 0 end)
            local parsed, colour = C.TryParseHex('#FF0000')
            return c.G, ok, e, parsed, colour.R, C.Red == C(1, 0, 0, 1)");
        // 0.5 has an exact float value, so no tolerance is needed after widening to double.
        Assert.Equal(0.5, result[0]);
        Assert.Equal(false, result[1]);
        Assert.Contains("read-only", (string)result[2]!);
        Assert.Equal(new object?[] { true, 1.0, true }, result[3..]);
    }
}
