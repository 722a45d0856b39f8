/*
 * Checks what PackageWriter leaves on disk when a build cannot finish. Each test lays out a
 * content folder with PackageLayout.Plan, writes the plan into a package folder and expects an
 * exception. It then examines the folder, which must be empty on a first build or unchanged when a
 * version was already published. The two private hooks supply the failures: one yields no bytes,
 * the other throws on a chosen bundle.
 */
using System.Security.Cryptography;
using System.Text;
using Engine.Assets;

namespace Engine.Tests.Assets;

public sealed class PackageWriterTests : AssetTestBase
{
    [Fact]
    public void AFileTheHookCannotLayerFailsTheBuild()
    {
        var content = NewContent(new Dictionary<string, byte[]> { ["Assets/luaScripts/a.lua"] = "print(1)"u8.ToArray() });
        var folder = NewFolder("package");

        // The hook reports failure by its return value, so the writer itself must turn that into
        // an exception. The message has to name the bundle, here the lower-cased asset path joined
        // with underscores.
        var error = Assert.Throws<InvalidDataException>(() =>
            new PackageWriter("DefaultPackage", "1.0.0", folder, new Failing()).Write(PackageLayout.Plan(content)));

        Assert.Contains("assets_luascripts_a.lua.rawfile", error.Message);
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void AFailingBuildLeavesThePublishedVersionAsItWas()
    {
        var files = new Dictionary<string, byte[]>
        {
            ["Assets/luaScripts/a.lua"] = "print('a')"u8.ToArray(),
            ["Assets/luaScripts/b.lua"] = "print('b')"u8.ToArray(),
            ["Assets/Res/UIPrefab/Login.prefab"] = "{}"u8.ToArray(),
        };
        var content = NewContent(files);
        var (folder, _) = BuildPackage(content);
        var published = Snapshot(folder);
        // The next version changes one file and keeps the others, then fails on its last file.
        File.WriteAllText(Path.Combine(content, "Assets", "Res", "UIPrefab", "Login.prefab"), "{ \"changed\": 1 }");
        // Failing on the last planned entry lets the earlier ones through the hook first, so the
        // build stops partway.
        var plan = PackageLayout.Plan(content);

        Assert.Throws<IOException>(() => new PackageWriter("DefaultPackage", "1.0.1", folder, new FailsOn(plan[^1].Stem)).Write(plan));

        // The snapshot holds names as well as hashes, so a leftover file or folder fails this just
        // as a changed byte would.
        Assert.Equal(published, Snapshot(folder));
    }

    [Fact]
    public void ABundleAssetOverTheLimitIsRefusedNamingTheFileAndTheLimit()
    {
        var content = NewContent(new Dictionary<string, byte[]> { ["Assets/Res/big.bin"] = Array.Empty<byte>() });
        var big = Path.Combine(content, "Assets", "Res", "big.bin");
        // Sparse: no disk is used for the length.
        using (var stream = File.OpenWrite(big))
        {
            // One byte past the limit is the smallest length that must be refused.
            stream.SetLength(PackageWriter.MaxBundleAssetBytes + 1);
        }
        var folder = NewFolder("package");

        var error = Assert.Throws<InvalidDataException>(() => new PackageWriter("DefaultPackage", "1.0.0", folder).Write(PackageLayout.Plan(content)));

        Assert.Contains(big, error.Message);
        Assert.Contains("limit of " + PackageWriter.MaxBundleAssetBytes + " bytes", error.Message);
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    // Every file name with the hash of its bytes.
    private static SortedDictionary<string, string> Snapshot(string folder) =>
        new(Directory.GetFileSystemEntries(folder).ToDictionary(
            p => Path.GetFileName(p),
            p => File.Exists(p) ? Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(p))) : "folder"), StringComparer.Ordinal);

    // Fails as the "ENCR" hook does when it cannot read or layer a file: not encrypted and no bytes.
    private sealed class Failing : IEncryptionServices
    {
        public EncryptResult Encrypt(EncryptFileInfo fileInfo) => new(false, null);
    }

    /// <summary>
    /// The dot after the stem stops a bundle whose name merely begins with the same letters from
    /// matching. Other bundles get an "L" in front of their bytes and count as encrypted.
    /// </summary>
    private sealed class FailsOn(string stem) : IEncryptionServices
    {
        public EncryptResult Encrypt(EncryptFileInfo fileInfo) => fileInfo.BundleName.StartsWith(stem + ".", StringComparison.Ordinal)
            ? throw new IOException("disk full")
            : new EncryptResult(true, Encoding.UTF8.GetBytes("L").Concat(File.ReadAllBytes(fileInfo.FileLoadPath)).ToArray());
    }
}
