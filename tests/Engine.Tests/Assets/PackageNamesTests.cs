/*
 * Checks the rules that PackageNames applies to text before it becomes part of a path on disk. Two
 * tables cover bundle file names and asset paths, and a third covers versions, which end up inside
 * manifest file names. The remaining tests join a relative path to a root folder and build the
 * file names of a package. The checks return a verdict, while joining and naming throw.
 */
using Engine.Assets;

namespace Engine.Tests.Assets;

public sealed class PackageNamesTests
{
    [Theory]
    [InlineData("assets_res_ui.0123456789abcdef.bundle", true)]
    [InlineData("DefaultPackage.version", true)]
    [InlineData("a-b_c.d", true)]
    [InlineData("", false)]
    [InlineData("../evil.bundle", false)]
    [InlineData("..", false)]
    [InlineData("a..b", false)]
    [InlineData(".hidden", false)]
    [InlineData("dir/file", false)]
    [InlineData("dir\\file", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:evil", false)]
    [InlineData("bad\nname", false)]
    public void FileNamesFromAManifestAreNeverPaths(string name, bool safe) => Assert.Equal(safe, PackageNames.IsSafeFileName(name));

    /// <summary>
    /// Slashes are allowed here, but an empty, "." or ".." segment is not, so "Assets//x" and
    /// "Assets/x/" fail. Only whole segments count: "Assets/.x/..y" passes although both later
    /// segments begin with dots.
    /// </summary>
    [Theory]
    [InlineData("Assets/Res/UIPrefab/Login.prefab", true)]
    [InlineData("Assets/luaScripts/make.lua", true)]
    [InlineData("Assets/中文/图片.png", true)]
    [InlineData("Assets/../secret", false)]
    [InlineData("../Assets/x", false)]
    [InlineData("/Assets/x", false)]
    [InlineData("Assets//x", false)]
    [InlineData("Assets/./x", false)]
    [InlineData("Assets\\x", false)]
    [InlineData("Assets/x/", false)]
    [InlineData("Assets/..", false)]
    [InlineData(".", false)]
    [InlineData("Assets/.x/..y", true)]
    [InlineData("", false)]
    public void AssetPathsAreRelativePlainSegments(string path, bool safe) => Assert.Equal(safe, PackageNames.IsSafeAssetPath(path));

    /// <summary>
    /// The two verdicts are separate: "Simulate" and "1.0" may name a file without having three
    /// numeric parts, while "1..0" fails both.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", true, true)]
    [InlineData("1.12.345", true, true)]
    [InlineData("Simulate", true, false)]
    [InlineData("1.0", true, false)]
    [InlineData("1.0.0.0", true, false)]
    [InlineData("1..0", false, false)]
    [InlineData("1.0.x", true, false)]
    [InlineData("../1", false, false)]
    [InlineData("1/0/0", false, false)]
    [InlineData("", false, false)]
    public void VersionsAreCheckedBeforeTheyNameAFile(string version, bool safe, bool threePart)
    {
        Assert.Equal(safe, PackageNames.IsSafeVersion(version));
        Assert.Equal(threePart, PackageNames.IsThreePartVersion(version));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("a/../../outside")]
    [InlineData("/etc/passwd")]
    public void CombiningRefusesAnythingThatLeavesTheRoot(string relative)
    {
        // The root is not created, so the refusal has to come from the path alone.
        // "a/../../outside" enters a folder, returns to the root and then climbs one level above
        // it.
        var root = Path.Combine(Path.GetTempPath(), "root-" + Guid.NewGuid().ToString("N"));
        var error = Assert.Throws<InvalidDataException>(() => PackageNames.CombineUnder(root, relative));
        Assert.Contains("leaves the package root", error.Message);
    }

    [Fact]
    public void CombiningKeepsWhatStaysInside()
    {
        var root = Path.Combine(Path.GetTempPath(), "root");
        Assert.Equal(Path.Combine(root, "Assets", "a.png"), PackageNames.CombineUnder(root, "Assets/a.png"));
    }

    [Fact]
    public void FileNamesOfAPackage()
    {
        Assert.Equal("DefaultPackage.version", PackageNames.VersionFileName("DefaultPackage"));
        Assert.Equal("DefaultPackage_1.2.3.json", PackageNames.ManifestFileName("DefaultPackage", "1.2.3"));
        // The version becomes part of the file name, so an unsafe one is refused here too.
        Assert.Throws<ArgumentException>(() => PackageNames.ManifestFileName("DefaultPackage", "../1"));
    }
}
