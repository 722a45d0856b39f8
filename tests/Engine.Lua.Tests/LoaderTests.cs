/*
 * Checks how require finds script modules through a loader callback supplied by the host. The
 * constructor installs a loader that records the name it is asked for and answers from the _files
 * dictionary, so a test can check both the module's result and the names that reached the loader.
 * Built-in modules and the failure cases (missing, not compiling, failing at run time, loader
 * exception) are covered separately.
 */
using System.Text;

namespace Engine.Lua.Tests;

public sealed class LoaderTests : IDisposable
{
    /// <summary>
    /// Keys are the exact names passed to require, with no path or extension handling. The entry
    /// bad is cut off so that it does not compile; fails compiles but indexes nil on its second
    /// line.
    /// </summary>
    private readonly Dictionary<string, string> _files = new()
    {
        ["luaScripts/make.lua"] = "local name = ... return { name = name, util = require 'game.util' }",
        ["game.util"] = "return { twice = function(x) return x * 2 end }",
        ["bad"] = "local x = ",
        ["fails"] = "local t = nil\nreturn t.field",
    };

    private readonly List<string> _asked = new();
    private readonly LuaVm _vm = LuaTestVm.Create();

    public LoaderTests()
    {
        _vm.SetLoader(name =>
        {
            // Recorded before the lookup, so names that fail or throw are logged too.
            _asked.Add(name);
            if (name == "throws")
            {
                throw new IOException("disk on fire");
            }
            // Null tells the VM that the host has no such module, which is different from
            // throwing: that reports a load error.
            return _files.TryGetValue(name, out var text) ? Encoding.UTF8.GetBytes(text) : null;
        });
    }

    public void Dispose() => _vm.Dispose();

    [Fact]
    public void ModulesComeFromTheHostUnderTheirExactNames()
    {
        // The module gets its own name through "...". game.util is required twice but is asked for
        // once, since Lua keeps loaded modules in package.loaded. Two searchers remain, the
        // preload table and the script loader.
        var result = _vm.DoString("local m = require 'luaScripts/make.lua' return m.name, m.util.twice(21), require('game.util') == m.util, #package.searchers");
        Assert.Equal(new object?[] { "luaScripts/make.lua", 42L, true, 2L }, result);
        Assert.Equal(new[] { "luaScripts/make.lua", "game.util" }, _asked);
    }

    [Fact]
    public void AMissingModuleIsReportedAsNotFound()
    {
        var e = Assert.Throws<LuaScriptException>(() => _vm.DoString("require 'nope'"));
        // The message has one line for each of the two searchers, in the order they are tried.
        Assert.Contains("module 'nope' not found:\n\tno field package.preload['nope']\n\tno script module 'nope'", e.ErrorMessage);
    }

    [Fact]
    public void ASyntaxErrorNamesTheModuleAndItsChunk()
    {
        var e = Assert.Throws<LuaScriptException>(() => _vm.DoString("require 'bad'"));
        Assert.Contains("error loading module 'bad':", e.ErrorMessage);
        Assert.Contains("bad:1:", e.ErrorMessage);
    }

    [Fact]
    public void ARuntimeErrorInAModuleCarriesItsChunkName()
    {
        var e = Assert.Throws<LuaScriptException>(() => _vm.DoString("require 'fails'"));
        Assert.Contains("fails:2: attempt to index a nil value", e.ErrorMessage);
        Assert.Contains("fails:2: in main chunk", e.Traceback);
    }

    [Fact]
    public void ALoaderExceptionFailsTheRequireWithItsMessage()
    {
        // require is handed to pcall directly, which shows that the C# IOException arrives as an
        // ordinary Lua error with its message kept.
        var result = _vm.DoString("return pcall(require, 'throws')");
        Assert.Equal(false, result[0]);
        Assert.Contains("error loading module 'throws': disk on fire", (string)result[1]!);
    }

    [Fact]
    public void BuiltinModulesNeverReachTheLoader()
    {
        // The loader logs its requests, so an empty log proves that these three names were
        // resolved without it.
        _vm.DoString("require 'pb' require 'rapidjson' require 'ffi'");
        Assert.Empty(_asked);
    }

    [Fact]
    public void AnUnknownBuiltinModuleIsRefused()
    {
        // An unknown name is refused with a C# ArgumentException, not a Lua error, and the message
        // lists the accepted modules.
        var e = Assert.Throws<ArgumentException>(() => _vm.AddBuiltinModule("socket"));
        Assert.Contains("rapidjson, lpeg, pb, ffi", e.Message);
    }
}
