/*
 * Checks how BuildConfig reads its JSON, validates the fields and guards its key material. Parse
 * is tested on text derived from ValidJson, Load on files in a temporary folder. Load also
 * replaces the process-wide BuildConfig.Current, which stays in place until Reset, so tests that
 * touch it must put it back.
 */
using System.Text.Json.Nodes;
using Engine.Core;

namespace Shell.Tests.Foundation;

public sealed class BuildConfigTests : IDisposable
{
    private const string Source = "test/build.json";

    /// <summary>
    /// The random part keeps test instances, which each create and delete a folder, out of one
    /// another's way.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "build-config-" + Guid.NewGuid().ToString("N"));

    public BuildConfigTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // Current is static, so without this a configuration loaded here would still be in force
        // for later tests, pointing at a deleted file.
        BuildConfig.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Builds a new object on each call, so a test may remove or replace fields freely. The values
    /// are easy to follow: encrKey counts up from 0 to 15, and 64 letters A are 32 bytes of 0xAA.
    /// </summary>
    private static JsonObject ValidJson() => new()
    {
        ["encrKey"] = "000102030405060708090a0b0c0d0e0f",
        ["aes2Key"] = new string('A', 64),
        ["aes2Iv"] = "f0e1d2c3b4a5968778695a4b3c2d1e0f",
        ["markerSeed"] = -77,
        ["keyMaskByte"] = 200,
    };

    [Fact]
    public void TheShippedDevelopmentFileLoadsAsCurrent()
    {
        // Drops whatever was loaded before, so that Current has to fall back to the file under the
        // data path.
        BuildConfig.Reset();

        var config = BuildConfig.Current;

        Assert.Equal(Path.Combine(Application.DataPath, "config/build.json"), config.Source);
        Assert.Equal(16, config.EncrKey.Length);
        Assert.Equal(32, config.Aes2Key.Length);
        Assert.Equal(16, config.Aes2Iv.Length);
    }

    [Fact]
    public void ValidJsonGivesItsValues()
    {
        var config = BuildConfig.Parse(ValidJson().ToJsonString(), Source);

        Assert.Equal(Enumerable.Range(0, 16).Select(i => (byte)i), config.EncrKey);
        Assert.All(config.Aes2Key, b => Assert.Equal(0xAA, b));
        Assert.Equal(0xF0, config.Aes2Iv[0]);
        Assert.Equal(-77, config.MarkerSeed);
        Assert.Equal(200, config.KeyMaskByte);
    }

    /// <summary>
    /// A null stands for a missing field. The two encrKey texts hold 15 and 17 bytes, one off on
    /// either side. The aes2Iv text has the right 32 characters, but its "0x" prefix is not hex.
    /// The markerSeed number is 2 to the power 40, too large for 32 bits, and 256 and -1 lie just
    /// outside a byte.
    /// </summary>
    [Theory]
    [InlineData("encrKey", null)]
    [InlineData("encrKey", "\"000102030405060708090a0b0c0d0e\"")]
    [InlineData("encrKey", "\"000102030405060708090a0b0c0d0e0f00\"")]
    [InlineData("aes2Key", "\"zz\"")]
    [InlineData("aes2Key", "16")]
    [InlineData("aes2Iv", "\"0x0102030405060708090a0b0c0d0e0f\"")]
    [InlineData("markerSeed", "\"12\"")]
    [InlineData("markerSeed", "1099511627776")]
    [InlineData("markerSeed", "1.5")]
    [InlineData("keyMaskByte", "256")]
    [InlineData("keyMaskByte", "-1")]
    [InlineData("keyMaskByte", null)]
    public void ABadFieldIsNamedWithTheFile(string field, string? json)
    {
        var document = ValidJson();
        document.Remove(field);
        if (json is not null)
        {
            // The text is parsed as JSON, which is why string cases carry their own quotes: "12"
            // in quotes stays a string, where 1.5 becomes a number.
            document[field] = JsonNode.Parse(json);
        }

        var error = Assert.Throws<InvalidDataException>(() => BuildConfig.Parse(document.ToJsonString(), Source));

        Assert.Contains(Source, error.Message);
        Assert.Contains("\"" + field + "\"", error.Message);
    }

    /// <summary>
    /// The first text breaks off in the middle; the second is valid JSON but has an array at its
    /// root.
    /// </summary>
    [Theory]
    [InlineData("{ \"encrKey\": ")]
    [InlineData("[1, 2]")]
    public void TextThatIsNoJsonObjectNamesTheFile(string json)
    {
        var error = Assert.Throws<InvalidDataException>(() => BuildConfig.Parse(json, Source));

        Assert.Contains(Source, error.Message);
    }

    [Fact]
    public void AMissingFileNamesThePath()
    {
        var path = Path.Combine(_folder, "none.json");

        var error = Assert.Throws<InvalidDataException>(() => BuildConfig.Load(path));

        Assert.Contains(path, error.Message);
    }

    [Fact]
    public void LoadInstallsTheFileUntilReset()
    {
        var path = Path.Combine(_folder, "build.json");
        File.WriteAllText(path, ValidJson().ToJsonString());

        BuildConfig.Load(path);

        Assert.Equal(path, BuildConfig.Current.Source);
        BuildConfig.Reset();
        // After Reset the path must be gone, even though the file still exists in the folder.
        Assert.NotEqual(path, BuildConfig.Current.Source);
    }

    [Fact]
    public void KeysAreHandedOutAsCopies()
    {
        var config = BuildConfig.Parse(ValidJson().ToJsonString(), Source);

        // These writes go to the arrays the properties returned. If the properties exposed the
        // internal arrays, a caller could change the keys for everyone sharing the configuration.
        config.EncrKey[0] = 0xFF;
        config.Aes2Key[0] = 0x00;
        config.Aes2Iv[0] = 0x00;

        Assert.Equal(0x00, config.EncrKey[0]);
        Assert.Equal(0xAA, config.Aes2Key[0]);
        Assert.Equal(0xF0, config.Aes2Iv[0]);
    }

    /// <summary>
    /// Each row has exactly one length that is off by one from 16, 32, 16, so a missing check on
    /// any of the three arrays fails its own row.
    /// </summary>
    [Theory]
    [InlineData(15, 32, 16)]
    [InlineData(16, 31, 16)]
    [InlineData(16, 32, 17)]
    public void TheConstructorChecksLengths(int encr, int aes, int iv)
    {
        Assert.Throws<InvalidDataException>(() => new BuildConfig(new byte[encr], new byte[aes], new byte[iv], 1, 2));
    }

    [Fact]
    public void ToStringKeepsTheSecrets()
    {
        var config = BuildConfig.Parse(ValidJson().ToJsonString(), Source);

        var text = config.ToString();

        // The searched fragments come from the values in ValidJson and do not occur in Source, so
        // a text that names the source still passes.
        Assert.DoesNotContain("0a0b0c", text, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("AAAA", text);
        Assert.DoesNotContain("f0e1d2", text, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("77", text);
        Assert.DoesNotContain("200", text);
    }
}
