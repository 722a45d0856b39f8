/*
 * Checks that PackageManifest.Parse reads back what ToJson writes and refuses damaged input with
 * an InvalidDataException that names the manifest file and the cause. Manifest and File build JSON
 * text from small pieces, and a damaged case changes one piece through an argument or a Replace.
 * The expected package name and version go to Parse separately, so a well-formed manifest for
 * another package or version is refused too.
 */
using System.Text;
using Engine.Assets;

namespace Engine.Tests.Assets;

public sealed class PackageManifestTests
{
    private const string Sha = "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef";

    /// <summary>
    /// files is pasted in as raw JSON, which lets a case put in a bare 7 or several entries. The
    /// spacing matters: cases replace exact text such as "formatVersion": 1, and a Replace that
    /// finds nothing would leave the manifest valid and make its case fail.
    /// </summary>
    private static string Manifest(string files, string package = "DefaultPackage", string version = "1.0.3") => $$"""
        { "formatVersion": 1, "packageName": "{{package}}", "packageVersion": "{{version}}", "files": [ {{files}} ] }
        """;

    /// <summary>
    /// assets and size are raw JSON as well, so the quotes around each path belong to the argument.
    /// Within this class the name File means this method, not System.IO.File.
    /// </summary>
    private static string File(string name = "a.0011223344556677.bundle", string kind = "bundle", string sha = Sha,
        string assets = "\"Assets/Res/A/x.prefab\"", string size = "10") =>
        $$"""{ "name": "{{name}}", "kind": "{{kind}}", "size": {{size}}, "sha256": "{{sha}}", "crc32": 7, "encrypted": true, "assets": [ {{assets}} ] }""";

    [Fact]
    public void AManifestSurvivesWritingAndReading()
    {
        // The checksum is the largest 32-bit value and would not survive a signed int. The raw
        // file has a size of 0, which is allowed, and a single asset, since a raw file must have
        // exactly one.
        var original = new PackageManifest("DefaultPackage", "1.2.3", new[]
        {
            new ManifestFile("b.0011223344556677.bundle", ManifestFileKind.Bundle, 42, Sha, 0xFFFFFFFFu, true, new[] { "Assets/Res/B/1.prefab", "Assets/Res/B/2.png" }),
            new ManifestFile("r.0011223344556677.rawfile", ManifestFileKind.Raw, 0, Sha, 0, false, new[] { "Assets/luaScripts/make.lua" }),
        });

        var read = PackageManifest.Parse(original.ToJson(), "test.json", "DefaultPackage", "1.2.3");

        Assert.Equal("1.2.3", read.PackageVersion);
        Assert.Equal(2, read.Files.Count);
        var bundle = read.Files[0];
        Assert.Equal((ManifestFileKind.Bundle, 42L, 0xFFFFFFFFu, true), (bundle.Kind, bundle.Size, bundle.Crc32, bundle.Encrypted));
        Assert.Equal(new[] { "Assets/Res/B/1.prefab", "Assets/Res/B/2.png" }, bundle.Assets);
        Assert.True(read.TryGetFileOfAsset("Assets/luaScripts/make.lua", out var raw));
        Assert.Equal(ManifestFileKind.Raw, raw.Kind);
        Assert.Equal("4294967295", bundle.Crc32Text);
    }

    /// <summary>
    /// Each pair is a manifest and a fragment of the expected error. File positions count from 0,
    /// and the name is added once it has been read, so a missing name gives just "file 0:". Two
    /// identical entries share both name and asset, yet the repeated name is what gets reported;
    /// the last case changes the name to reach the asset check. The "json:" before "packageVersion"
    /// is the end of the message prefix, showing that a top-level error names no entry.
    /// </summary>
    public static TheoryData<string, string> DamagedManifests => new()
    {
        { "{ \"formatVersion\": 1, \"packageName\": \"DefaultPackage\", \"packageVer", "not valid JSON" },
        { "[]", "top level is not an object" },
        { Manifest(File()).Replace("\"formatVersion\": 1", "\"formatVersion\": 9"), "format 9 is not supported" },
        { Manifest(File(), package: "Other"), "package name \"Other\"" },
        { Manifest(File(), version: "1.0.4"), "package version \"1.0.4\"" },
        { Manifest(File(name: "../evil.bundle")), "file 0 (\"../evil.bundle\"): the name is not a plain file name" },
        { Manifest(File(name: "sub/dir.bundle")), "(\"sub/dir.bundle\"): the name is not a plain file name" },
        { Manifest(File(name: "sub\\\\dir.bundle")), "the name is not a plain file name" },
        { Manifest(File(name: "..")), "the name is not a plain file name" },
        { Manifest(File(kind: "archive")), "kind \"archive\"" },
        { Manifest(File().Replace("\"name\"", "\"label\"")), "file 0: \"name\" is missing or not a text" },
        { Manifest(File() + "," + File(name: "b.0011223344556677.bundle").Replace("\"size\": 10", "\"size\": \"10\"")),
            "file 1 (\"b.0011223344556677.bundle\"): \"size\" is missing or not a whole number" },
        { Manifest(File()).Replace("\"packageVersion\"", "\"version\""), "json: \"packageVersion\" is missing or not a text" },
        { Manifest(File(sha: "abc")), "\"sha256\" is not 64 lower-case hex digits" },
        { Manifest("7"), "file 0 is not an object" },
        { Manifest(File(kind: "raw").Replace("\"kind\": \"raw\"", "\"kind\": [\"raw\"]")), "file 0 (\"a.0011223344556677.bundle\"): \"kind\" is missing or not a text" },
        { Manifest(File(assets: "\"Assets/Res/A/x.prefab\", { \"path\": \"x\" }")), "asset path \"\" is not a relative path" },
        { Manifest(File(size: "-1")), "negative size" },
        { Manifest(File(assets: "\"Assets/../../etc/passwd\"")), "asset path \"Assets/../../etc/passwd\"" },
        { Manifest(File(kind: "raw", assets: "\"Assets/luaScripts/a.lua\", \"Assets/luaScripts/b.lua\"")), "exactly one asset path" },
        { Manifest(File() + "," + File()), "appears twice" },
        { Manifest(File() + "," + File(name: "b.0011223344556677.bundle")), "is listed in both" },
    };

    [Theory]
    [MemberData(nameof(DamagedManifests))]
    public void ADamagedManifestIsRefusedWithTheFileAndTheCause(string json, string cause)
    {
        // The file name argument serves as a label in the error; the content comes from the bytes.
        var error = Assert.Throws<InvalidDataException>(() =>
            PackageManifest.Parse(Encoding.UTF8.GetBytes(json), "DefaultPackage_1.0.3.json", "DefaultPackage", "1.0.3"));

        Assert.StartsWith("manifest DefaultPackage_1.0.3.json: ", error.Message);
        Assert.Contains(cause, error.Message);
    }

    [Fact]
    public void FieldsAreReadInAnyOrderAndUnknownOnesAreSkipped()
    {
        // A simulated build's files may come before the mark that lets their hashes be empty.
        var contentRoot = System.Text.Json.JsonSerializer.Serialize(Path.GetFullPath("/content"));
        // The unknown fields later and note hold nested objects and arrays, so skipping must pass
        // over whole values to find the next field. The first entry has no "encrypted", which
        // reads as false. contentRoot went through the JSON serializer, so it brings its own
        // quotes and any backslashes in the path are escaped.
        var json = $$"""
            { "files": [ { "assets": [ "Assets/Res/A/x.prefab", "Assets/Res/A/y.png" ], "later": { "a": [ 1, { "b": null } ] },
                           "crc32": 4294967295, "sha256": "", "size": 3, "kind": "bundle", "name": "a.bundle" },
                         { "name": "r.rawfile", "kind": "raw", "size": 0, "sha256": "{{Sha}}", "crc32": 0, "assets": [ "Assets/luaScripts/make.lua" ] } ],
              "note": [ "x", 2, [ ] ], "buildPipeline": "bench", "contentRoot": {{contentRoot}},
              "simulated": true, "packageVersion": "Simulate", "packageName": "DefaultPackage", "formatVersion": 1 }
            """;

        var read = PackageManifest.Parse(Encoding.UTF8.GetBytes(json), "m.json", "DefaultPackage", "Simulate");

        Assert.True(read.IsSimulated);
        Assert.Equal("bench", read.BuildPipeline);
        Assert.Equal(new[] { "a.bundle", "r.rawfile" }, read.Files.Select(f => f.Name));
        Assert.Equal((ManifestFileKind.Bundle, 3L, 0xFFFFFFFFu, false), (read.Files[0].Kind, read.Files[0].Size, read.Files[0].Crc32, read.Files[0].Encrypted));
        Assert.Equal(new[] { "Assets/Res/A/x.prefab", "Assets/Res/A/y.png" }, read.Files[0].Assets);
        Assert.True(read.TryGetFileOfAsset("Assets/luaScripts/make.lua", out var raw) && raw.Kind == ManifestFileKind.Raw);
    }

    [Fact]
    public void ATruncatedCopyOfAGoodManifestIsRefused()
    {
        var good = Encoding.UTF8.GetBytes(Manifest(File()));
        // Parsing the whole text first shows that the later failures come from the cut alone. This
        // call gives no expected package name or version, so neither is compared.
        PackageManifest.Parse(good, "m.json");

        // Tries every seventh length from 0, the empty input, and stops short of the full text, so
        // at least the closing brace is missing each time.
        for (var length = 0; length < good.Length - 1; length += 7)
        {
            Assert.Throws<InvalidDataException>(() => PackageManifest.Parse(good.AsSpan(0, length), "m.json"));
        }
    }
}
