/*
 * Checks how scripts reach C# namespaces and types through the global CS table: dotted names
 * resolve to types and constants, unknown or hidden names read as nil, and writes are refused.
 * Each test runs a Lua chunk and compares the values it returns. xUnit builds a new instance for
 * each case, so each case gets its own VM, which Dispose closes.
 */
namespace Engine.Lua.Tests.Binding;

public sealed class CsTableTests : IDisposable
{
    private readonly LuaVm _vm = LuaTestVm.Create();

    public void Dispose() => _vm.Dispose();

    [Fact]
    public void NamespacesAndTypesResolveOnFirstUse()
    {
        // The lookup state before first use is what is tested, so this VM must not have run any
        // other chunk.
        using var fresh = new LuaVm(LuaTestVm.Types);
        // rawget skips metamethods and so sees only what the table itself holds; rawequal shows
        // that a second lookup gives the same object, not an equal new one.
        var result = fresh.DoString(@"
            local before = rawget(CS, 'Engine')
            local t = CS.Engine.Core.SceneObject
            return before, rawget(CS, 'Engine') == nil and rawequal(CS.Engine, CS.Engine), rawequal(t, CS.Engine.Core.SceneObject), tostring(t), tostring(CS.Engine.Core)");
        // Resolved names are kept behind the table, not in it: it stays empty so that writes reach its refusal.
        Assert.Equal(new object?[] { null, true, true, "CS.Engine.Core.SceneObject" }, result[..4]);
        // A namespace prints as a plain Lua table, with an address that changes between runs, so
        // only the prefix can be compared.
        Assert.StartsWith("table: ", (string)result[4]!);
    }

    [Theory]
    [InlineData("CS.GlobalProbe.Hello()", "hello from the global namespace")]
    [InlineData("CS.Engine.Lua.Tests.Binding.Probes.Widget.Inner.Value", 42L)]
    [InlineData("CS.Engine.Lua.Tests.Binding.Probes.Layer.Top", 10L)]
    [InlineData("CS.Engine.Core.RectAxis.Vertical", 1L)]
    public void TypesResolveByDottedName(string expression, object expected)
    {
        Assert.Equal(expected, _vm.DoString("return " + expression)[0]);
    }

    [Theory]
    [InlineData("CS.Nope")]
    [InlineData("CS.Engine.Nope")]
    [InlineData("CS.Engine.Lua.Tests.Binding.Probes.Hidden")]
    [InlineData("CS.System.IO")]
    [InlineData("CS.System.Numerics.Matrix4x4")]
    [InlineData("CS[1]")]
    public void UnknownOrHiddenNamesAreNil(string expression)
    {
        Assert.Equal(true, _vm.DoString($"return {expression} == nil")[0]);
    }

    // A write would break every later lookup through that name, for every script.
    [Theory]
    [InlineData("CS.Engine = 5", "cannot set 'Engine' in CS: it is read-only")]
    [InlineData("CS.Engine.Core = {}", "cannot set 'Core' in CS.Engine: it is read-only")]
    [InlineData("CS.Fresh = 1", "cannot set 'Fresh' in CS: it is read-only")]
    [InlineData("CS[1] = 2", "cannot set a number key in CS: it is read-only")]
    public void NamespaceTablesRefuseWrites(string write, string expected)
    {
        var result = _vm.DoString($"local _ = CS.Engine.Core return pcall(function()\n {write} end)", "=writes");
        Assert.Equal(new object?[] { false, "writes:2: " + expected }, result);
        // The refused write must leave the lookup path working.
        Assert.Equal("CS.Engine.Core.SceneObject", _vm.DoString("return tostring(CS.Engine.Core.SceneObject)")[0]);
    }
}
