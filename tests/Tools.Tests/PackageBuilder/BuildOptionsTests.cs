/*
 * Checks how the package builder reads its command line, mostly by calling BuildOptions.Parse on
 * argument arrays and looking at the options or the ArgumentException that comes back. Refusals
 * are matched on a fragment of the message, so the wording quoted here is part of what the tests
 * hold fixed. The last test goes through Program.Main instead, to pin the exit code and the
 * absence of output.
 */
using PackageBuilder;

namespace Tools.Tests.PackageBuilder;

public sealed class BuildOptionsTests
{
    /// <summary>
    /// 2147483647 is the largest 32-bit signed value and must still pass; the refused cases go past
    /// it with 99999999999.
    /// </summary>
    [Theory]
    [InlineData("1.0.0")]
    [InlineData("1.12.345")]
    [InlineData("1.2147483647.0")]
    public void AThreePartVersionIsAccepted(string version) =>
        Assert.Equal(version, BuildOptions.Parse(new[] { "--content", "c", "--out", "o", "--version", version }).Version);

    /// <summary>
    /// A sign or a trailing space counts as a wrong shape, so input is not trimmed. "01.0.0" must
    /// be refused for its leading zero, although its first number equals 1.
    /// </summary>
    [Theory]
    [InlineData("1.0", "not three dot-separated numbers")]
    [InlineData("1.0.0.0", "not three dot-separated numbers")]
    [InlineData("1.x.0", "not three dot-separated numbers")]
    [InlineData("v1.0.0", "not three dot-separated numbers")]
    [InlineData("1.-1.0", "not three dot-separated numbers")]
    [InlineData("1.0.0 ", "not three dot-separated numbers")]
    [InlineData("1.99999999999.0", "fit in 32 bits")]
    [InlineData("2.0.0", "the first number of a package version is always 1")]
    [InlineData("1.00.0", "leading zero")]
    [InlineData("1.0.01", "leading zero")]
    [InlineData("01.0.0", "leading zero")]
    public void AnyOtherVersionIsRefused(string version, string reason)
    {
        var error = Assert.Throws<ArgumentException>(() => BuildOptions.Parse(new[] { "--content", "c", "--out", "o", "--version", version }));
        Assert.Contains(reason, error.Message);
    }

    /// <summary>
    /// In the fourth case "--out" follows "--content" directly: an option name is not swallowed as
    /// the missing value.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--out", "o", "--version", "1.0.0" }, "--content is required")]
    [InlineData(new[] { "--content", "c", "--out", "o" }, "--version is required")]
    [InlineData(new[] { "--content", "c", "--out", "o", "--version", "1.0.0", "--bogus", "x" }, "unknown argument \"--bogus\"")]
    [InlineData(new[] { "--content", "--out", "o", "--version", "1.0.0" }, "--content needs a value")]
    [InlineData(new[] { "--content", "c", "--out", "o", "--version", "1.0.0", "--package", "../x" }, "not a usable package name")]
    public void BadArgumentsSayWhatIsWrong(string[] args, string reason)
    {
        var error = Assert.Throws<ArgumentException>(() => BuildOptions.Parse(args));
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void TheOptionalArgumentsAreRead()
    {
        var options = BuildOptions.Parse(new[]
        {
            "--content", "c", "--out", "o", "--version", "1.0.1", "--config", "cfg", "--package", "Extra",
            "--buildin-manifest", "b.json", "--protoc", "/p", "--clean",
        });

        Assert.Equal(("cfg", "Extra", "b.json", "/p", true), (options.ConfigPath, options.PackageName, options.BuildinManifestPath, options.ProtocPath, options.Clean));
    }

    [Fact]
    public void TheCommandLineRefusesABadVersionBeforeWritingAnything()
    {
        // The name is fresh and the folder is not created here, so finding it afterwards would
        // mean Main had made it.
        var output = Path.Combine(Path.GetTempPath(), "gameshell-refused-" + Guid.NewGuid().ToString("N"));

        var code = Program.Main(new[] { "--content", ".", "--out", output, "--version", "1.0" });

        Assert.Equal(2, code);
        Assert.False(Directory.Exists(output));
    }
}
