/*
 * Pins down what scripts can reach in a VM: which library functions are gone, which remain, and
 * how require and load behave. Names are pasted into small Lua snippets and evaluated, so a case
 * can be a global or a path such as os.execute. The load tests cover precompiled chunks, refused
 * both from Lua and from C#, and the handling of the environment argument.
 */
namespace Engine.Lua.Tests;

public sealed class SandboxTests : IDisposable
{
    private readonly LuaVm _vm = LuaTestVm.Create();

    public void Dispose() => _vm.Dispose();

    [Theory]
    [InlineData("io")]
    [InlineData("dofile")]
    [InlineData("loadfile")]
    [InlineData("os.execute")]
    [InlineData("os.remove")]
    [InlineData("os.rename")]
    [InlineData("os.exit")]
    [InlineData("os.tmpname")]
    [InlineData("os.getenv")]
    [InlineData("os.setlocale")]
    [InlineData("package.loadlib")]
    [InlineData("package.searchpath")]
    [InlineData("debug.getregistry")]
    [InlineData("debug.getupvalue")]
    [InlineData("debug.setupvalue")]
    [InlineData("debug.upvaluejoin")]
    [InlineData("debug.setmetatable")]
    [InlineData("package.loaded.io")]
    public void RemovedFunctionsAreNil(string name)
    {
        Assert.Equal(true, _vm.DoString($"return {name} == nil")[0]);
    }

    [Theory]
    [InlineData("os.time")]
    [InlineData("os.clock")]
    [InlineData("os.date")]
    [InlineData("string.dump")]
    [InlineData("debug.traceback")]
    [InlineData("load")]
    [InlineData("require")]
    public void SafeFunctionsStay(string name)
    {
        Assert.Equal("function", _vm.DoString($"return type({name})")[0]);
    }

    [Fact]
    public void PathsAreEmptyAndOnlyThePreloadSearcherIsLeft()
    {
        // pcall yields false and then the message, and select(2, ...) keeps the message.
        var result = _vm.DoString("return package.path, package.cpath, #package.searchers, select(2, pcall(require, 'io'))");
        Assert.Equal(new object?[] { "", "", 1L }, result[..3]);
        Assert.Contains("module 'io' not found", (string)result[3]!);
    }

    /// <summary>
    /// string.dump is still available, so a script can produce bytecode; load must refuse it even
    /// when the mode argument asks for binary.
    /// </summary>
    [Theory]
    [InlineData("return load(string.dump(function() return 1 end))")]
    [InlineData("return load(string.dump(function() return 1 end), 'x', 'b')")]
    [InlineData("return load(string.dump(function() return 1 end), 'x', 'bt', {})")]
    public void BinaryChunksAreRefused(string lua)
    {
        var result = _vm.DoString(lua);
        Assert.Null(result[0]);
        Assert.Contains("attempt to load a binary chunk", (string)result[1]!);
    }

    [Fact]
    public void BinaryChunksAreRefusedFromTheHostToo()
    {
        // Assigning to the byte array member hands the dump to C# as raw bytes, which a conversion
        // to text could alter.
        _vm.DoString("P.Widget.LastBytes = string.dump(function() return 1 end)");
        var bytecode = Binding.Probes.Widget.LastBytes!;
        // 0x1B is the first byte of Lua's binary chunk signature, so this confirms that real
        // bytecode reaches DoBuffer.
        Assert.Equal((byte)0x1B, bytecode[0]);
        var e = Assert.Throws<LuaScriptException>(() => _vm.DoBuffer(bytecode, "=bin"));
        Assert.Contains("attempt to load a binary chunk", e.ErrorMessage);
    }

    [Fact]
    public void TextLoadWithAnEnvironmentStillWorks()
    {
        var result = _vm.DoString("return load('return x', 'c', 't', { x = 5 })(), load('return 2')(), select('#', load('return 1', 'c', 't', nil)()) ");
        Assert.Equal(new object?[] { 5L, 2L, 1L }, result);
    }

    [Fact]
    public void AnExplicitNilEnvironmentIsKept()
    {
        // A nil passed as the fourth argument differs from leaving it out: the chunk then has a
        // nil _ENV, and reading print fails on that upvalue. If the nil were dropped, the chunk
        // would see the normal globals and return print.
        var e = Assert.Throws<LuaScriptException>(() => _vm.DoString("return load('return print', 'c', 't', nil)()"));
        Assert.Contains("upvalue '_ENV'", e.ErrorMessage);
    }
}
