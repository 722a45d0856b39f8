/*
 * Checks the query that tells whether a package file ships with the application. It answers from a
 * manifest passed to the constructor or, without one, from a shared list that is loaded from a
 * settings asset.
 */
using Engine.Assets;
using Engine.Core;

namespace Engine.Tests.Assets;

public sealed class BuildinFileQueryTests : AssetTestBase
{
    [Fact]
    public void AFileShipsWhenItsPackageAndNameAreListedWhateverItsCrc()
    {
        var query = new BuildinFileQuery(new BuildinFileManifest
        {
            BuildinFiles =
            {
                new BuildinFileEntry { PackageName = "DefaultPackage", FileName = "a.bundle", FileCRC32 = "1" },
                new BuildinFileEntry { PackageName = "Other", FileName = "b.bundle", FileCRC32 = "2" },
            },
        });

        // The CRC differs from the listed "1" and the answer is still yes, because only package
        // and file name count.
        Assert.True(query.Query("DefaultPackage", "a.bundle", "999"));
        // The file is listed, but under Other, so the two names must match within one entry.
        Assert.False(query.Query("DefaultPackage", "b.bundle", "2"));
        Assert.False(query.Query("Missing", "a.bundle", "1"));
    }

    [Fact]
    public void TheSharedListIsReadOnceFromTheSettingsAsset()
    {
        var folder = NewFolder("resources");
        SettingsAssets.SetFolder(folder);
        File.WriteAllText(Path.Combine(folder, "BuildinFileManifest.json"),
            """{ "BuildinFiles": [ { "PackageName": "DefaultPackage", "FileName": "x.rawfile", "FileCRC32": "5" } ] }""");

        BuildinFileQuery.Initialize();
        File.WriteAllText(Path.Combine(folder, "BuildinFileManifest.json"), """{ "BuildinFiles": [] }""");
        // The file now holds an empty list. If this call read it again, the query below would
        // answer false.
        BuildinFileQuery.Initialize();

        Assert.True(BuildinFileQuery.IsInitialized);
        Assert.True(new BuildinFileQuery().Query("DefaultPackage", "x.rawfile", "5"));
    }

    [Fact]
    public void WithoutTheSettingsAssetNothingShips()
    {
        // The folder exists but has no manifest, which counts as an empty list, not an error.
        SettingsAssets.SetFolder(NewFolder("empty"));

        Assert.False(new BuildinFileQuery().Query("DefaultPackage", "x.rawfile", "5"));
    }
}
