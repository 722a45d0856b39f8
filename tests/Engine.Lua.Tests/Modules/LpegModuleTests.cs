/*
 * Checks both outcomes of loading lpeg: through require the library loads and parses a small list,
 * and a search without a match gives a null pointer and an install hint.
 */
using Engine.Lua.Modules;

namespace Engine.Lua.Tests.Modules;

public sealed class LpegModuleTests
{
    [Fact]
    public void LpegLoadsFromDebiansPackage()
    {
        using var vm = LuaTestVm.Create();
        object?[] result;
        try
        {
            // Dividing by tonumber converts the captured digits, so the text gives the numbers 10,
            // 20 and 30, whose sum is 60.
            result = vm.DoString(@"
                local lpeg = require 'lpeg'
                local num = lpeg.C(lpeg.R('09') ^ 1) / tonumber
                local list = lpeg.Ct(num * (lpeg.S(', ') ^ 1 * num) ^ 0)
                local t = list:match('10, 20,30')
                return #t, t[1] + t[2] + t[3], type(lpeg.version)");
        }
        catch (LuaScriptException e)
        {
            Assert.Fail($"lpeg did not load; install Debian's lua-lpeg package (apt-get install lua-lpeg): {e.ErrorMessage}");
            return;
        }
        Assert.Equal(new object?[] { 3L, 60L, "function" }, result);
    }

    [Fact]
    public void MissingLpegSaysToInstallThePackage()
    {
        // With the system search off, the outcome does not depend on whether lpeg is installed.
        var (open, error) = LpegModule.Locate(new[] { "/nonexistent/lua/5.4/lpeg.so" }, searchSystem: false);
        Assert.Equal(IntPtr.Zero, open);
        Assert.Contains("lua-lpeg", error);
        Assert.Contains("install", error);
    }
}
