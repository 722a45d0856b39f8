/*
 * Exercises the static SettingsAssets loader against real JSON files in a temporary folder.
 * Because the loader keeps its folder and its loaded instances between calls, the constructor
 * points it at a fresh folder and Dispose resets it before deleting that folder. Tests write a
 * file through WriteAsset, call Load with SampleSettings, then check the values, the identity of
 * the instance or the exception. The order of writing and loading matters, since a file changed
 * after its first load is not read again until Reset.
 */
using System.Text.Json;
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class SettingsAssetsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the GUID gives each case its
    /// own folder and no leftover files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "settings-tests-" + Guid.NewGuid().ToString("N"));

    public SettingsAssetsTests()
    {
        Directory.CreateDirectory(_folder);
        SettingsAssets.SetFolder(_folder);
    }

    public void Dispose()
    {
        SettingsAssets.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    public enum Channel
    {
        Alpha = 0,
        Beta = 1,
        Gamma = 2,
    }

    public sealed class SampleSettings
    {
        public string Url = "";

        public int Retries { get; set; }

        public Channel Channel;

        public List<string> Names { get; set; } = [];
    }

    /// <summary>
    /// The name may hold a forward slash: "Config/Sample" becomes Config/Sample.json below the
    /// folder, and the subfolder is created first because WriteAllText does not create directories.
    /// </summary>
    private void WriteAsset(string name, string json)
    {
        var path = Path.Combine(_folder, name + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    /// <summary>
    /// The three spellings must give the same value: the exact name, the name in lower case, and
    /// the number 1, which is Beta.
    /// </summary>
    [Theory]
    [InlineData("\"Beta\"")]
    [InlineData("\"beta\"")]
    [InlineData("1")]
    public void FieldsAndPropertiesAreReadWithNamesInAnyCaseAndEnumsByNameOrNumber(string channel)
    {
        // The text also holds a comment and a trailing comma, which System.Text.Json rejects by
        // default, so the loader's options must allow both. Url and Channel are fields, which that
        // library skips unless told to include them.
        WriteAsset("Sample", $$"""
            {
              // written by hand
              "url": "https://example.test/",
              "RETRIES": 3,
              "channel": {{channel}},
              "names": ["a", "b"],
            }
            """);

        var settings = SettingsAssets.Load<SampleSettings>("Sample");

        Assert.NotNull(settings);
        Assert.Equal("https://example.test/", settings.Url);
        Assert.Equal(3, settings.Retries);
        Assert.Equal(Channel.Beta, settings.Channel);
        Assert.Equal(["a", "b"], settings.Names);
    }

    /// <summary>
    /// A miss must not be remembered: the second Load with the same name has to look at the disk
    /// again.
    /// </summary>
    [Fact]
    public void AMissingAssetGivesNullAndIsFoundOnceItExists()
    {
        Assert.Null(SettingsAssets.Load<SampleSettings>("Absent"));

        WriteAsset("Absent", """{ "retries": 1 }""");

        Assert.Equal(1, SettingsAssets.Load<SampleSettings>("Absent")!.Retries);
    }

    [Fact]
    public void AnAssetIsReadOnceAndTheSameInstanceGivenEachTime()
    {
        WriteAsset("Sample", """{ "retries": 1 }""");
        var first = SettingsAssets.Load<SampleSettings>("Sample");
        // Changes the file behind the loader's back; a second read would show up as 2 retries
        // instead of 1.
        WriteAsset("Sample", """{ "retries": 2 }""");

        var second = SettingsAssets.Load<SampleSettings>("Sample");

        Assert.Same(first, second);
        Assert.Equal(1, second!.Retries);
    }

    [Fact]
    public void ResetForgetsTheLoadedInstancesAndTheFolder()
    {
        WriteAsset("Sample", """{ "retries": 1 }""");
        var first = SettingsAssets.Load<SampleSettings>("Sample");
        WriteAsset("Sample", """{ "retries": 2 }""");

        SettingsAssets.Reset();

        // Reset puts back the default folder, so the test folder has to be set again before the
        // next Load can find the file.
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Resources"), SettingsAssets.Folder);
        SettingsAssets.SetFolder(_folder);
        var second = SettingsAssets.Load<SampleSettings>("Sample");
        Assert.NotSame(first, second);
        Assert.Equal(2, second!.Retries);
    }

    [Fact]
    public void ARelativeFolderIsTakenFromTheAppFolder()
    {
        SettingsAssets.SetFolder("Elsewhere");

        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Elsewhere"), SettingsAssets.Folder);
    }

    [Fact]
    public void ANameMayNameASubfolder()
    {
        WriteAsset("Config/Sample", """{ "retries": 4 }""");

        Assert.Equal(4, SettingsAssets.Load<SampleSettings>("Config/Sample")!.Retries);
    }

    /// <summary>
    /// "Config/../../Sample" goes down one level and up two, so it ends beside the folder, not in
    /// it. The backslash form is refused too, and so is an empty name.
    /// </summary>
    [Theory]
    [InlineData("../Sample")]
    [InlineData("Config/../../Sample")]
    [InlineData("/etc/Sample")]
    [InlineData("Config\\Sample")]
    [InlineData("")]
    public void ANameThatLeavesTheFolderIsRefused(string name)
    {
        Assert.ThrowsAny<ArgumentException>(() => SettingsAssets.Load<SampleSettings>(name));
    }

    /// <summary>
    /// One row each for text that breaks off, a word where a number belongs, and an enum name that
    /// Channel lacks. The parser's own exception has to survive as the inner one, with its message
    /// repeated in the outer.
    /// </summary>
    [Theory]
    [InlineData("{ \"retries\": ")]
    [InlineData("{ \"retries\": \"many\" }")]
    [InlineData("{ \"channel\": \"Delta\" }")]
    public void AMalformedAssetThrowsNamingTheFileAndTheError(string json)
    {
        WriteAsset("Broken", json);

        var error = Assert.Throws<InvalidDataException>(() => SettingsAssets.Load<SampleSettings>("Broken"));

        Assert.Contains(Path.Combine(_folder, "Broken.json"), error.Message);
        var jsonError = Assert.IsAssignableFrom<JsonException>(error.InnerException);
        Assert.Contains(jsonError.Message, error.Message);
    }

    /// <summary>
    /// The literal null is valid JSON and deserializes without an exception, so the loader has to
    /// check for it separately; unlike a missing file, it must not come back as null.
    /// </summary>
    [Fact]
    public void AnAssetHoldingNullThrowsNamingTheFile()
    {
        WriteAsset("Nothing", "null");

        var error = Assert.Throws<InvalidDataException>(() => SettingsAssets.Load<SampleSettings>("Nothing"));

        Assert.Contains(Path.Combine(_folder, "Nothing.json"), error.Message);
    }
}
