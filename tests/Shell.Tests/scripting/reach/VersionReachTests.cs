/*
 * Pins the ordering of versions under Lua's operators and the way VersionService moves the current
 * version. The comparison cases are Lua expressions run against a small parsing helper, one script
 * start per case. The service test seeds a version, initialises, updates and refreshes in that
 * order, then looks for the result in the preferences.
 */
using Engine.Core;

namespace Shell.Tests.Scripting.Reach;

/// <summary>Versions compared with Lua's own operators, and the current version read and replaced from Lua.</summary>
public sealed class VersionReachTests : ScriptReachFixture
{
    [Fact]
    public void The_version_model_is_bound_and_the_machine_is_not()
    {
        // Three operators are enough: Lua gets ~= by negating equality, and > and >= by swapping
        // the operands of < and <=.
        ScriptReach.AssertReachable("VersionData..ctor", "VersionData.Major", "VersionData.Minor", "VersionData.Program", "VersionData.Empty",
            "VersionData.IsEmpty", "VersionData.Parse", "VersionData.TryParse", "VersionData.CompareTo", "VersionData.op_Equality",
            "VersionData.op_LessThan", "VersionData.op_LessThanOrEqual", "VersionService.Init", "VersionService.CurrentVersion",
            "VersionService.IsInitialized", "VersionService.NeedUpdate", "VersionService.UpdateVersion", "VersionService.RefreshFromPackage",
            "VersionService.GetCurrentVersionString");
        ScriptReach.AssertHidden("HotUpdateMachine", "HotUpdateBlack", "RemoteServices", "VersionPersistence", "VersionSO", "AESCryption");
    }

    /// <summary>
    /// The cases fix these rules: parts compare as numbers (10 is above 9), the middle part
    /// outranks the last, and the first part is read as 1 whatever the text says, so 9.2.3 equals
    /// 1.2.3. Comparing with another type gives false, not an error. TryParse returns its out value
    /// second, which select(2, ...) picks.
    /// </summary>
    [Theory]
    [InlineData("V'1.2.10' > V'1.2.9'", true)]
    [InlineData("V'1.2.3' == V'9.2.3'", true)]
    [InlineData("V'1.0.0' == CS.VersionData.Empty", true)]
    [InlineData("V'' == CS.VersionData.Empty", true)]
    [InlineData("V'1.2.3' ~= V'1.2.4'", true)]
    [InlineData("V'1.2.3' <= V'1.2.3'", true)]
    [InlineData("V'1.3.0' < V'1.2.9'", false)]
    [InlineData("V'1.3.0' >= V'1.2.9'", true)]
    [InlineData("V'1.2.3' == CS.Engine.Core.SceneObject('x')", false)]
    [InlineData("tostring(V'7.2.5') == '1.2.5'", true)]
    [InlineData("V'1.2.3':CompareTo(V'1.2.4') == -1", true)]
    [InlineData("select(2, CS.VersionData.TryParse('')) == CS.VersionData.Empty", true)]
    public void Lua_compares_versions_by_the_model_s_rules(string expression, bool expected)
    {
        Start();
        Assert.Equal(expected, Eval("local function V(t) return CS.VersionData.Parse(t) end return " + expression));
    }

    [Fact]
    public void The_scripts_read_update_and_refresh_the_current_version()
    {
        Settings.Version["current"] = "1.2.0";
        Start();
        // From 1.2.0, the text 1.2.1 calls for an update and the version becomes 1.2.5. A package
        // at 1.2.4 is older and changes nothing; one at 1.3.0 is newer and replaces it.
        var r = Run("""
            CS.VersionService.Init(CS.RUN_MODE.Local)
            local before = CS.VersionService.GetCurrentVersionString()
            local need = CS.VersionService.NeedUpdate('1.2.1')
            CS.VersionService.UpdateVersion('1.2.5')
            CS.VersionService.RefreshFromPackage('1.2.4')
            local kept = tostring(CS.VersionService.CurrentVersion)
            CS.VersionService.RefreshFromPackage('1.3.0')
            return before, need, kept, CS.VersionService.CurrentVersion.Minor, CS.VersionService.IsInitialized
            """);
        // Minor is 0 for 1.3.0, so it is not the middle number.
        Assert.Equal(new object?[] { "1.2.0", true, "1.2.5", 0L, true }, r);
        Assert.Equal("1.3.0", Preferences.GetString("LocalVersion"));
    }
}
