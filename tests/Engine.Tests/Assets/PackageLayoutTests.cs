/*
 * Checks how a content folder is divided into package files before anything is written. Scripts
 * and compiled schemas become raw files with one asset each, while assets under Assets/Res are
 * bundled by folder. Plan returns the list that the package writer takes, so a wrong grouping or a
 * clash of names here would carry over into built packages.
 */
using Engine.Assets;

namespace Engine.Tests.Assets;

public sealed class PackageLayoutTests : AssetTestBase
{
    [Fact]
    public void ContentIsGroupedIntoRawFilesAndOneBundlePerFolder()
    {
        // Several entries must be left out of the plan: the .proto source, the README, the .meta
        // file, the dot file and the file outside Assets.
        var content = NewContent(new Dictionary<string, byte[]>
        {
            ["Assets/Res/UIPrefab/Login.prefab"] = Utf8("{}"),
            ["Assets/Res/UIPrefab/Shop.prefab"] = Utf8("{}"),
            ["Assets/Res/Sounds/BGM/main.mp3"] = Utf8("x"),
            ["Assets/Res/Sounds/Effect/click.wav"] = Utf8("x"),
            ["Assets/luaScripts/make.lua"] = Utf8("-- entry"),
            ["Assets/luaScripts/game/board.lua"] = Utf8("--"),
            ["Assets/RawProto/define.proto"] = Utf8("syntax"),
            ["Assets/RawProto/define.pd"] = Utf8("pd"),
            ["Assets/RawProto/README.md"] = Utf8("doc"),
            ["Assets/Res/UIPrefab/Login.prefab.meta"] = Utf8("meta"),
            ["Assets/Res/UIPrefab/.hidden"] = Utf8("x"),
            ["Outside/ignored.txt"] = Utf8("x"),
        });

        var plan = PackageLayout.Plan(content);

        var bundles = plan.Where(f => f.Kind == ManifestFileKind.Bundle).ToDictionary(f => f.Stem, f => f.Assets.Select(a => a.AssetPath).ToArray());
        // A stem is the folder path in lower case with underscores for slashes, so
        // Assets/Res/Sounds/BGM becomes assets_res_sounds_bgm.
        Assert.Equal(new[] { "assets_res_sounds_bgm", "assets_res_sounds_effect", "assets_res_uiprefab" }, bundles.Keys.Order());
        Assert.Equal(new[] { "Assets/Res/UIPrefab/Login.prefab", "Assets/Res/UIPrefab/Shop.prefab" }, bundles["assets_res_uiprefab"]);
        // Single also checks that a raw file holds exactly one asset. Ordinal order puts RawProto
        // before luaScripts, since capitals sort first.
        var raw = plan.Where(f => f.Kind == ManifestFileKind.Raw).Select(f => f.Assets.Single().AssetPath).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "Assets/RawProto/define.pd", "Assets/luaScripts/game/board.lua", "Assets/luaScripts/make.lua" }, raw);
        Assert.All(plan, f => Assert.True(PackageNames.IsSafeFileName(f.SimulatedName), f.SimulatedName));
    }

    [Fact]
    public void StemsThatWouldCollideAreTellApartByAHashOfTheirPath()
    {
        // "A B" and "A_B" both reduce to assets_res_a_b.
        var content = NewContent(new Dictionary<string, byte[]>
        {
            ["Assets/Res/A B/x.prefab"] = Utf8("{}"),
            ["Assets/Res/A_B/y.prefab"] = Utf8("{}"),
        });

        var stems = PackageLayout.Plan(content).Select(f => f.Stem).ToArray();

        // Case is ignored because stems that differ only in case would clash on some file systems.
        // One folder keeps the plain stem and the other gets a different one.
        Assert.Equal(2, stems.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        Assert.Contains("assets_res_a_b", stems);
    }

    [Fact]
    public void ExtraRawAssetsFromTheBuildJoinAndWin()
    {
        var content = NewContent(new Dictionary<string, byte[]> { ["Assets/RawProto/cs.pd"] = Utf8("old") });
        var compiled = Path.Combine(NewFolder("schemas"), "cs.pd");
        File.WriteAllBytes(compiled, Utf8("new"));

        var plan = PackageLayout.Plan(content, new[] { new PlannedAsset("Assets/RawProto/cs.pd", compiled) });

        // The extra asset has the same asset path as a content file and replaces it, so the plan
        // has one entry, read from the compiled file.
        Assert.Equal(compiled, plan.Single().Assets.Single().SourcePath);
        // An extra asset under Assets/Res is refused, as that folder is for bundles.
        Assert.Throws<InvalidDataException>(() => PackageLayout.Plan(content, new[] { new PlannedAsset("Assets/Res/x.pd", compiled) }));
    }
}
