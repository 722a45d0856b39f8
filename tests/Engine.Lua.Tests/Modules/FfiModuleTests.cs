/*
 * Checks that require 'ffi' itself succeeds, while calling the module, indexing it or assigning to
 * it raises one common error.
 */
namespace Engine.Lua.Tests.Modules;

public sealed class FfiModuleTests
{
    [Theory]
    [InlineData("ffi.cdef('int x;')")]
    [InlineData("ffi()")]
    [InlineData("ffi.C = 1")]
    [InlineData("local n = ffi.new")]
    public void EveryUseRaisesTheSameClearError(string use)
    {
        using var vm = LuaTestVm.Create();
        vm.DoString("ffi = require 'ffi'");
        var e = Assert.Throws<LuaScriptException>(() => vm.DoString(use));
        Assert.Contains("ffi is not available in this build", e.ErrorMessage);
    }
}
