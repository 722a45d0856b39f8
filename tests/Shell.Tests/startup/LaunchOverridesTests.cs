/*
 * Checks that NAME=VALUE launch arguments reach the preferences or the fields of the loaded
 * settings assets, and that malformed ones are refused. The constructor calls Prepare alone, so
 * settings are installed and no scene is loaded. Results are read back through Preferences,
 * IsAgree or the assets' GetSO.
 */
using Engine.Core;

namespace Shell.Tests.startup;

public sealed class LaunchOverridesTests : IDisposable
{
    private readonly StartupScreen _app = new();

    public LaunchOverridesTests() => _app.Prepare();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void A_preference_is_stored_as_a_whole_number_a_number_or_a_text()
    {
        LaunchOverrides.ApplyPreference("LDMRVX_AgreeCheck=1");
        LaunchOverrides.ApplyPreference("volume=0.5");
        // The first "=" ends the name and the rest is the value, so the second "=" survives and
        // "小明=1" is read back.
        LaunchOverrides.ApplyPreference("name=小明=1");

        Assert.True(PreLuaLogic.IsAgree());
        Assert.Equal(0.5f, Preferences.GetFloat("volume"));
        Assert.Equal("小明=1", Preferences.GetString("name"));
    }

    [Fact]
    public void A_setting_changes_the_loaded_asset_field()
    {
        LaunchOverrides.ApplySetting("SDKConfigSO.mode=Debug");
        LaunchOverrides.ApplySetting("SDKConfigSO.quDaoID=42");
        LaunchOverrides.ApplySetting("SDKConfigSO.downloadUrl=http://127.0.0.1:9000/");
        LaunchOverrides.ApplySetting("OtherConfigSo.productInfo=开发版");
        LaunchOverrides.ApplySetting("VersionSO.current=1.4.2");

        var settings = SDKConfigSO.GetSO();
        // quDaoID is addressed directly on the asset, yet the overridden 42 is read through
        // Current.
        Assert.Equal((SDKManagerUrlMode.Debug, 42, "http://127.0.0.1:9000/"), (settings.mode, settings.Current.quDaoID, settings.downloadUrl));
        Assert.Equal("开发版", OtherConfigSo.GetSO().data.productInfo);
        Assert.Equal("1.4.2", VersionSO.GetSO().current.ToString());
    }

    /// <summary>
    /// Each row pairs an assignment with a fragment of its error: unknown field, value outside the
    /// enum, non-boolean, unknown asset, two-part version, missing "=".
    /// </summary>
    [Theory]
    [InlineData("SDKConfigSO.nope=1", "has no field \"nope\"")]
    [InlineData("SDKConfigSO.mode=Loud", "is not one of Debug, Release")]
    [InlineData("SDKConfigSO.useLocalIP=yes", "is not true or false")]
    [InlineData("Nope.field=1", "knows the assets")]
    [InlineData("VersionSO.current=2.7", "takes a version like 1.0.0")]
    [InlineData("no assignment", "expected --setting ASSET.FIELD=VALUE")]
    public void A_bad_setting_is_refused_saying_what_is_accepted(string assignment, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => LaunchOverrides.ApplySetting(assignment));

        Assert.Contains(message, error.Message);
    }
}
