/*
 * Builds packages from small content trees in temporary folders and checks what PackageBuild.Run
 * writes and reports. Content lays out the sources and Folder makes each directory and records it
 * for deletion. One test also opens the built package offline through AssetSystem, so builder and
 * reader are checked against each other. xUnit creates a new instance for each test; the
 * constructor and Dispose reset the static AssetSystem and BuildConfig around it, so no test sees
 * another's state.
 */
using System.Text;
using System.Text.Json;
using Engine.Assets;
using Engine.Templates;
using Engine.Testing;
using Game.Encryption;
using PackageBuilder;

namespace Tools.Tests.PackageBuilder;

public sealed class PackageBuildTests : IDisposable
{
    /// <summary>
    /// Both cs.proto and sc.proto in Content import this and use item_info, so their compiled sets
    /// have an import to carry.
    /// </summary>
    private const string DefineProto = """
        syntax = "proto3";
        package network;
        message item_info { int32 id = 1; int64 count = 2; }
        """;

    private readonly TestHost _t = new();
    /// <summary>
    /// Filled by Folder and emptied from disk in Dispose; a folder created any other way would be
    /// left behind.
    /// </summary>
    private readonly List<string> _folders = new();

    public PackageBuildTests()
    {
        // The reset comes first because an earlier test in the same process may have left the
        // static system initialised.
        AssetSystem.Reset();
        AssetSystem.Initialize();
    }

    public void Dispose()
    {
        AssetSystem.Reset();
        _t.Dispose();
        // One test builds with its own configuration; without this reset its keys could reach
        // later tests.
        BuildConfig.Reset();
        foreach (var folder in _folders)
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void ABuiltPackageOpensOfflineWithItsLayersAndSchemas()
    {
        var content = Content(withSchemas: true);
        var output = Folder("out");
        var buildin = Path.Combine(Folder("resources"), "BuildinFileManifest.json");

        var result = PackageBuild.Run(new BuildOptions { ContentFolder = content, OutputFolder = output, Version = "1.0.4", BuildinManifestPath = buildin });

        // The order is part of the check: define comes before cs and sc, which import it.
        Assert.Equal(new[] { "Assets/RawProto/define.pd", "Assets/RawProto/cs.pd", "Assets/RawProto/sc.pd" }, result.SchemaAssets);
        Assert.All(result.Manifest.Files, f => Assert.True(f.Encrypted, f.Name));
        Assert.Equal("1.0.4", File.ReadAllText(Path.Combine(output, "DefaultPackage.version")));
        // The manifest's Encrypted flag is only a claim, so this reads the stored bytes of each
        // file as well.
        Assert.All(result.Manifest.Files, f => Assert.True(SimpleEncryptionService.IsEncrypted(File.ReadAllBytes(Path.Combine(output, f.Name))), f.Name));
        var listed = JsonSerializer.Deserialize<BuildinFileManifest>(File.ReadAllText(buildin))!.BuildinFiles;
        Assert.Equal(result.Manifest.Files.Select(f => (f.Name, f.Crc32Text)), listed.Select(e => (e.FileName, e.FileCRC32)));

        var package = AssetSystem.CreatePackage("DefaultPackage");
        // Initialisation is asynchronous and finishes while the host is stepped, so its status is
        // read only after StepUntil returns.
        var init = package.InitializeAsync(new OfflinePlayModeParameters { BuildinRoot = output, DecryptionServices = new DecryptionStream() });
        _t.StepUntil(() => init.IsDone, "the offline initialisation", 3000);
        Assert.True(init.Status == OperationStatus.Succeeded, init.Error);

        var script = package.LoadRawFileSync("Assets/luaScripts/make.lua").GetRawFileData();
        // The raw load is still put through DecryptData here before its text is compared, while
        // the prefab load below yields a parsed document directly.
        Assert.Equal("print('make')", Encoding.UTF8.GetString(SimpleEncryptionService.DecryptData(script)!));
        var prefab = package.LoadAssetSync<TemplateDocument>("Assets/Res/UIPrefab/Login.prefab");
        Assert.True(prefab.Status == OperationStatus.Succeeded, prefab.LastError);
        Assert.Equal("Login", prefab.GetAssetObject<TemplateDocument>()!.Root.Name);

        // The first byte is a protobuf tag: field 1 with wire type 2 (length-delimited) gives (1
        // << 3) | 2 = 0x0A. The names searched for below are stored as plain UTF-8 inside the
        // binary set, so a text search finds them.
        var cs = SimpleEncryptionService.DecryptData(package.LoadRawFileSync("Assets/RawProto/cs.pd").GetRawFileData())!;
        // A descriptor set: field 1 (FileDescriptorProto) repeated, the import included.
        Assert.Equal(0x0A, cs[0]);
        Assert.Contains("define.proto", Encoding.UTF8.GetString(cs));
        Assert.Contains("cs_login", Encoding.UTF8.GetString(cs));
    }

    [Fact]
    public void WithoutProtoSourcesThePackageIsBuiltWithoutSchemasAndSaysSo()
    {
        // Missing .proto sources do not stop the build; they give a warning and a manifest without
        // .pd assets.
        var result = PackageBuild.Run(new BuildOptions { ContentFolder = Content(withSchemas: false), OutputFolder = Folder("out"), Version = "1.0.0" });

        Assert.Empty(result.SchemaAssets);
        Assert.Contains(result.Warnings, w => w.Contains("built without schemas", StringComparison.Ordinal));
        Assert.DoesNotContain(result.Manifest.AssetPaths, p => p.EndsWith(".pd", StringComparison.Ordinal));
    }

    [Fact]
    public void ARebuildOfTheSameContentGivesTheSameFiles()
    {
        // Same content and version but two output folders: the manifest must not depend on the
        // output path, the clock or a random value.
        var content = Content(withSchemas: true);
        var first = PackageBuild.Run(new BuildOptions { ContentFolder = content, OutputFolder = Folder("a"), Version = "1.0.0" });
        var second = PackageBuild.Run(new BuildOptions { ContentFolder = content, OutputFolder = Folder("b"), Version = "1.0.0" });

        Assert.Equal(first.Manifest.ToJson(), second.Manifest.ToJson());
    }

    [Fact]
    public void TheConfigurationGivenIsTheOneTheLayerUses()
    {
        var content = Content(withSchemas: false);
        var config = Folder("config");
        File.WriteAllText(Path.Combine(config, "build.json"), """
            { "encrKey": "000102030405060708090a0b0c0d0e0f", "aes2Key": "0000000000000000000000000000000000000000000000000000000000000000",
              "aes2Iv": "00000000000000000000000000000000", "markerSeed": 1, "keyMaskByte": 2 }
            """);

        // The build without ConfigPath runs first, so the custom configuration cannot influence
        // the default result.
        var defaults = PackageBuild.Run(new BuildOptions { ContentFolder = content, OutputFolder = Folder("default"), Version = "1.0.0" });
        var custom = PackageBuild.Run(new BuildOptions { ContentFolder = content, OutputFolder = Folder("custom"), Version = "1.0.0", ConfigPath = config });

        // Single also demands that exactly one stored file holds the script.
        var script = custom.Manifest.Files.Single(f => f.Assets.Contains("Assets/luaScripts/make.lua"));
        var stored = File.ReadAllBytes(Path.Combine(custom.OutputFolder, script.Name));
        // Byte i of the encrKey above is i, so each text byte is expected XORed with its own
        // index: 'p' 0x70 stays 0x70, 'r' 0x72 becomes 0x73. The text has 13 bytes and the key 16,
        // so the key never has to repeat. The first four stored bytes are skipped, not compared.
        var expected = Encoding.UTF8.GetBytes("print('make')").Select((b, i) => (byte)(b ^ i)).ToArray();
        Assert.Equal(expected, stored.Skip(4).ToArray());
        Assert.NotEqual(defaults.Manifest.Files.Select(f => f.Sha256), custom.Manifest.Files.Select(f => f.Sha256));
    }

    [Fact]
    public void CleanDeletesOnlyEarlierPackageFiles()
    {
        var content = Content(withSchemas: false);
        var output = Folder("out");
        File.WriteAllText(Path.Combine(output, "keep.txt"), "not a package file");
        var old = PackageBuild.Run(new BuildOptions { ContentFolder = content, OutputFolder = output, Version = "1.0.0" });
        // Changing the script between the builds gives it a different stored file, so the first
        // build leaves something for Clean to delete.
        File.WriteAllText(Path.Combine(content, "Assets", "luaScripts", "make.lua"), "print('changed')");

        var next = PackageBuild.Run(new BuildOptions { ContentFolder = content, OutputFolder = output, Version = "1.0.1", Clean = true });

        var names = Directory.GetFiles(output).Select(p => Path.GetFileName(p)).ToHashSet();
        Assert.Contains("keep.txt", names);
        Assert.DoesNotContain("DefaultPackage_1.0.0.json", names);
        Assert.True(next.Manifest.Files.All(f => names.Contains(f.Name)));
        // The three beyond the manifest's files are keep.txt, DefaultPackage.version and the new
        // version's json. An exact count also catches leftovers that the checks above do not name.
        Assert.Equal(next.Manifest.Files.Count + 3, names.Count);
        // Contains rather than All, because the prefab did not change and its file may keep its
        // name across both builds.
        Assert.Contains(old.Manifest.Files, f => !names.Contains(f.Name));
    }

    /// <summary>
    /// Writes a fresh content root and returns it: two assets without schemas, five with them.
    /// </summary>
    private string Content(bool withSchemas)
    {
        var root = Folder("content");
        var files = new Dictionary<string, string>
        {
            ["Assets/Res/UIPrefab/Login.prefab"] = """{ "name": "Login" }""",
            ["Assets/luaScripts/make.lua"] = "print('make')",
        };
        if (withSchemas)
        {
            files["Assets/RawProto/define.proto"] = DefineProto;
            files["Assets/RawProto/cs.proto"] = "syntax = \"proto3\";\npackage network;\nimport \"define.proto\";\nmessage cs_login { item_info item = 1; }\n";
            files["Assets/RawProto/sc.proto"] = "syntax = \"proto3\";\npackage network;\nimport \"define.proto\";\nmessage sc_login { repeated item_info items = 1; }\n";
        }
        foreach (var (assetPath, text) in files)
        {
            var path = Path.Combine(root, assetPath);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
        return root;
    }

    /// <summary>
    /// The GUID keeps folders apart even when a label is used twice, in one test or in parallel
    /// runs.
    /// </summary>
    private string Folder(string label)
    {
        var path = Path.Combine(Path.GetTempPath(), "gameshell-build-" + label + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        _folders.Add(path);
        return path;
    }
}
