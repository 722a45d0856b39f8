/*
 * Checks how VersionService picks, compares and replaces the running version, and what
 * VersionPersistence keeps of it in Preferences. The constructor resets static state and prepares
 * a built-in version of 1.2.0; a typical test then installs the settings, seeds the stored value
 * if it needs one, and calls Init, which prefers a readable stored version to the built-in one.
 * NeedUpdate, UpdateVersion and RefreshFromPackage then work on the version that Init has set. The
 * service and the preferences are reached through statics, so setup and teardown both reset them
 * to keep tests apart.
 */
using Engine.Core;
using Engine.Testing;
using Shell.Tests.startup;

namespace Shell.Tests.hotupdate;

public sealed class VersionServiceTests : IDisposable
{
    /// <summary>
    /// The field initializer runs before the constructor body, so DataFolder can already be used
    /// there to build the settings path.
    /// </summary>
    private readonly TestHost _t = new();
    private readonly TestSettings _settings;

    public VersionServiceTests()
    {
        // A new test instance does not clear statics. As a second Init changes nothing, a service
        // left initialized by an earlier test would turn this test's Init into a no-op.
        StartupStatics.ResetForTests();
        _settings = new TestSettings(Path.Combine(_t.DataFolder, "Resources"));
        // The baseline for the comparisons below: expectations such as 1.2.1 being higher and
        // 1.1.9 being lower rest on this value.
        _settings.Version["current"] = "1.2.0";
    }

    public void Dispose()
    {
        StartupStatics.ResetForTests();
        _t.Dispose();
    }

    [Fact]
    public void A_first_start_takes_a_copy_of_the_built_in_version_and_stores_nothing()
    {
        _settings.Install();

        VersionService.Init(RUN_MODE.Build);

        Assert.Equal("1.2.0", VersionService.GetCurrentVersionString());
        // The current version must be a separate object, so that a change to it cannot write
        // through into the loaded asset.
        Assert.NotSame(VersionSO.GetSO().current, VersionService.CurrentVersion);
        Assert.True(VersionService.IsInitialized);
        Assert.False(Preferences.HasKey(VersionPersistence.LOCAL_VERSION_KEY));
        Assert.Contains("[VersionService] 本地无版本记录", _t.Console.Messages);
    }

    [Fact]
    public void A_stored_version_wins_over_the_built_in_one_even_when_lower_and_a_second_init_changes_nothing()
    {
        _settings.Install();
        // 1.0.5 is below the built-in 1.2.0, so a choice by comparison would fail here: a readable
        // stored version wins by being there.
        Preferences.SetString(VersionPersistence.LOCAL_VERSION_KEY, "1.0.5");

        VersionService.Init(RUN_MODE.Build);
        // The stored text changes between the two calls, so a second Init that read it again would
        // show up as 1.9.9.
        Preferences.SetString(VersionPersistence.LOCAL_VERSION_KEY, "1.9.9");
        VersionService.Init(RUN_MODE.Build);

        Assert.Equal("1.0.5", VersionService.GetCurrentVersionString());
        Assert.Contains("[VersionService] 从本地加载版本: 1.0.5", _t.Console.Messages);
    }

    /// <summary>
    /// Against 1.2.0, the row 1.1.9 is lower although its last part is larger, so the earlier parts
    /// decide first. 2.7 has only two parts and counts as no version, not as a higher one; empty
    /// and null give false without throwing.
    /// </summary>
    [Theory]
    [InlineData("1.2.1", true)]
    [InlineData("1.3.0", true)]
    [InlineData("1.2.0", false)]
    [InlineData("1.1.9", false)]
    [InlineData("2.7", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void An_update_is_needed_only_for_a_strictly_higher_remote_version(string? remote, bool needed)
    {
        _settings.Install();
        VersionService.Init(RUN_MODE.Build);

        Assert.Equal(needed, VersionService.NeedUpdate(remote));
    }

    [Fact]
    public void An_update_replaces_the_version_even_with_a_lower_one_and_it_survives_a_restart()
    {
        _settings.Install();
        VersionService.Init(RUN_MODE.Build);

        VersionService.UpdateVersion("1.1.7");
        // Empty text is ignored: the version stays at the 1.1.7 set just before, which was itself
        // accepted without any comparison with 1.2.0.
        VersionService.UpdateVersion("");

        Assert.Equal("1.1.7", VersionService.GetCurrentVersionString());
        Assert.Contains("[VersionPersistence] 保存本地版本: 1.1.7", _t.Console.Messages);
        Assert.Contains("[VersionService] 版本更新完成: 1.1.7", _t.Console.Messages);
        // What was written reads back from the file.
        Preferences.Reset();
        Assert.Equal("1.1.7", VersionPersistence.Load().ToString());
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("2.7")]
    [InlineData("1.x.3")]
    [InlineData("1.3.0-beta")]
    public void An_update_with_text_that_is_no_version_keeps_the_current_one_and_stores_nothing(string text)
    {
        _settings.Install();
        VersionService.Init(RUN_MODE.Build);
        // The reference is kept because an equal but newly built version would pass a text
        // comparison; Same proves that the object was not replaced.
        var before = VersionService.CurrentVersion;

        VersionService.UpdateVersion(text);

        Assert.Same(before, VersionService.CurrentVersion);
        Assert.Equal("1.2.0", VersionService.GetCurrentVersionString());
        Assert.False(Preferences.HasKey(VersionPersistence.LOCAL_VERSION_KEY));
        Assert.DoesNotContain(_t.Console.Messages, m => m.StartsWith("[VersionService] 版本更新完成", StringComparison.Ordinal));
        Assert.Contains(_t.Console.Entries, e => e.Type == LogType.Warning && e.Message.Contains($"\"{text}\"", StringComparison.Ordinal));
        // Empty is a shared instance that reads 1.0.0, so this shows that the refused text left no
        // parsed parts behind in it.
        Assert.Equal("1.0.0", VersionData.Empty.ToString());
    }

    [Fact]
    public void The_package_version_is_taken_only_when_strictly_higher()
    {
        _settings.Install();
        VersionService.Init(RUN_MODE.Build);

        // Unlike UpdateVersion, this path compares first. 1.1.0 is below 1.2.0, so the version
        // stays and nothing is stored; 1.2.4 further down is higher, so it is both taken and
        // saved.
        VersionService.RefreshFromPackage("1.1.0");
        Assert.Equal("1.2.0", VersionService.GetCurrentVersionString());
        Assert.Contains("[VersionService] 保持当前版本: 1.2.0 (包版本: 1.1.0)", _t.Console.Messages);
        Assert.False(VersionPersistence.HasLocalVersion());

        VersionService.RefreshFromPackage("1.2.4");
        Assert.Equal("1.2.4", VersionService.GetCurrentVersionString());
        Assert.Contains("[VersionService] 包版本更高。 之前:1.2.0 更新为: 1.2.4", _t.Console.Messages);
        Assert.Equal("1.2.4", VersionPersistence.Load().ToString());
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("1.2")]
    [InlineData("1.x.y")]
    public void A_stored_text_that_is_no_version_counts_as_none_with_a_warning(string stored)
    {
        _settings.Install();
        Preferences.SetString(VersionPersistence.LOCAL_VERSION_KEY, stored);

        VersionService.Init(RUN_MODE.Build);

        Assert.Equal("1.2.0", VersionService.GetCurrentVersionString());
        Assert.Contains(_t.Console.Entries, e => e.Type == LogType.Warning && e.Message.Contains($"(\"{stored}\")", StringComparison.Ordinal));
        // Load answers unreadable text with the shared Empty instance itself, hence the check by
        // reference.
        Assert.Same(VersionData.Empty, VersionPersistence.Load());
    }

    [Fact]
    public void A_stored_value_of_another_type_counts_as_none()
    {
        _settings.Install();
        // The key exists but holds an integer, so HasLocalVersion has to look at more than the
        // presence of the key.
        Preferences.SetInt(VersionPersistence.LOCAL_VERSION_KEY, 3);

        Assert.False(VersionPersistence.HasLocalVersion());
    }

    [Fact]
    public void Clear_forgets_the_stored_version()
    {
        _settings.Install();
        VersionPersistence.Save(new VersionData(4, 1));

        VersionPersistence.Clear();

        // Asks for the raw key, because HasLocalVersion is also false for a value that is still
        // there but has the wrong type.
        Assert.False(Preferences.HasKey(VersionPersistence.LOCAL_VERSION_KEY));
        Assert.Contains("[VersionPersistence] 清除本地版本记录", _t.Console.Messages);
    }

    [Fact]
    public void Without_a_stored_version_the_missing_built_in_asset_is_an_error_and_nothing_is_set()
    {
        // The asset is removed before Install, so Init finds neither a stored version nor a
        // built-in one to fall back on.
        _settings.Remove(VersionSO.AssetName);
        _settings.Install();

        var error = Assert.Throws<FileNotFoundException>(() => VersionService.Init(RUN_MODE.Build));

        Assert.Contains("\"VersionSO\"", error.Message);
        Assert.False(VersionService.IsInitialized);
        Assert.Null(VersionService.CurrentVersion);
        // Without a successful Init there is nothing to compare with, so NeedUpdate throws where
        // it would otherwise answer false.
        Assert.Throws<InvalidOperationException>(() => VersionService.NeedUpdate("1.9.9"));
    }

    /// <summary>
    /// The rows are raw JSON values, which is why two carry their own quotes: a string with two
    /// parts, a string with a letter as its middle part, and a bare number.
    /// </summary>
    [Theory]
    [InlineData("\"2.7\"")]
    [InlineData("\"1.a.0\"")]
    [InlineData("3")]
    public void A_built_in_version_that_is_no_version_is_a_broken_asset(string json)
    {
        _settings.Install();
        File.WriteAllText(Path.Combine(_settings.Folder, "VersionSO.json"), "{ \"current\": " + json + " }");
        // The folder is set again after the file has been overwritten and before Init, so that
        // Init meets the broken text and not the version from Install.
        SettingsAssets.SetFolder(_settings.Folder);

        var error = Assert.Throws<InvalidDataException>(() => VersionService.Init(RUN_MODE.Build));

        Assert.Contains("VersionSO.json", error.Message);
    }
}
