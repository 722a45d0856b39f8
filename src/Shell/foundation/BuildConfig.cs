using System.Globalization;
using System.Text.Json;
using Engine.Core;

/// <summary>
/// The build configuration (config/build.json): the key material that the app shares with the package builder.
/// Values are validated when loaded and never appear in logs or in <see cref="ToString"/>; the key accessors
/// return a fresh copy each time so no caller can alter the shared values.
/// </summary>
public sealed class BuildConfig
{
    public const int EncrKeyLength = 16;
    public const int Aes2KeyLength = 32;
    public const int Aes2IvLength = 16;

    /// <summary>Where <see cref="Current"/> loads from, relative to the app's base directory.</summary>
    public const string DefaultRelativePath = "config/build.json";

    private const string Kind = "Build configuration";

    private static readonly ConfigSlot<BuildConfig> _slot = new(() => Read(Path.Combine(Application.DataPath, DefaultRelativePath)));

    private readonly byte[] _encrKey;
    private readonly byte[] _aes2Key;
    private readonly byte[] _aes2Iv;

    /// <summary>Builds a configuration from values in memory (tests, tools); lengths are checked.</summary>
    public BuildConfig(byte[] encrKey, byte[] aes2Key, byte[] aes2Iv, int markerSeed, byte keyMaskByte,
        string source = "(memory)")
    {
        ArgumentNullException.ThrowIfNull(encrKey);
        ArgumentNullException.ThrowIfNull(aes2Key);
        ArgumentNullException.ThrowIfNull(aes2Iv);
        Source = source;
        _encrKey = CheckLength(encrKey, EncrKeyLength, "encrKey", source);
        _aes2Key = CheckLength(aes2Key, Aes2KeyLength, "aes2Key", source);
        _aes2Iv = CheckLength(aes2Iv, Aes2IvLength, "aes2Iv", source);
        MarkerSeed = markerSeed;
        KeyMaskByte = keyMaskByte;
    }

    /// <summary>
    /// The configuration in use: the one given to <see cref="Use"/> or <see cref="Load"/>, else
    /// <see cref="DefaultRelativePath"/> under the app's base directory, loaded at first use. Any thread.
    /// </summary>
    public static BuildConfig Current => _slot.Current;

    /// <summary>The file the values came from, or "(memory)".</summary>
    public string Source { get; }

    /// <summary>Key of the "ENCR" layer (16 bytes); a copy.</summary>
    public byte[] EncrKey => (byte[])_encrKey.Clone();

    /// <summary>AES-256 key of the "AES2" layer (32 bytes); a copy.</summary>
    public byte[] Aes2Key => (byte[])_aes2Key.Clone();

    /// <summary>IV of the "AES2" layer (16 bytes); a copy.</summary>
    public byte[] Aes2Iv => (byte[])_aes2Iv.Clone();

    /// <summary>Seed of the script marker table.</summary>
    public int MarkerSeed { get; }

    /// <summary>Mask byte of the connection's key frame.</summary>
    public byte KeyMaskByte { get; }

    /// <summary>Reads and validates a file and makes it <see cref="Current"/> (the tools' --config option).</summary>
    public static BuildConfig Load(string path)
    {
        var config = Read(path);
        Use(config);
        return config;
    }

    /// <summary>Reads and validates a file without installing it.</summary>
    public static BuildConfig Read(string path) => Parse(ConfigFile.ReadText(path, Kind), path);

    /// <summary>Validates JSON text; <paramref name="source"/> names it in error messages.</summary>
    public static BuildConfig Parse(string json, string source)
    {
        using (var document = ConfigFile.Parse(json, Kind, source))
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"Build configuration {source}: the top level must be a JSON object.");
            }
            return new BuildConfig(
                Hex(root, "encrKey", EncrKeyLength, source),
                Hex(root, "aes2Key", Aes2KeyLength, source),
                Hex(root, "aes2Iv", Aes2IvLength, source),
                Int(root, "markerSeed", source),
                Byte(root, "keyMaskByte", source),
                source);
        }
    }

    /// <summary>Makes <paramref name="config"/> the one in use (tests, tools).</summary>
    public static void Use(BuildConfig config) => _slot.Use(config);

    /// <summary>Test hook: forgets the configuration in use, so the next use loads the default file again.</summary>
    public static void Reset() => _slot.Reset();

    // Sizes only: the values are secrets of the build.
    public override string ToString() =>
        $"BuildConfig({Source}: encrKey {_encrKey.Length} bytes, aes2Key {_aes2Key.Length} bytes, " +
        $"aes2Iv {_aes2Iv.Length} bytes, markerSeed set, keyMaskByte set)";

    private static byte[] CheckLength(byte[] value, int length, string field, string source)
    {
        if (value.Length != length)
        {
            throw new InvalidDataException(
                $"Build configuration {source}: \"{field}\" must be {length} bytes, found {value.Length}.");
        }
        return (byte[])value.Clone();
    }

    private static JsonElement Field(JsonElement root, string field, JsonValueKind kind, string source)
    {
        if (!root.TryGetProperty(field, out var value))
        {
            throw new InvalidDataException($"Build configuration {source}: \"{field}\" is missing.");
        }
        if (value.ValueKind != kind)
        {
            throw new InvalidDataException(
                $"Build configuration {source}: \"{field}\" must be a JSON {KindName(kind)}, found {KindName(value.ValueKind)}.");
        }
        return value;
    }

    private static byte[] Hex(JsonElement root, string field, int length, string source)
    {
        var text = Field(root, field, JsonValueKind.String, source).GetString() ?? string.Empty;
        if (text.Length != length * 2 || !text.All(char.IsAsciiHexDigit))
        {
            // The message gives the expected form, never the value.
            throw new InvalidDataException(
                $"Build configuration {source}: \"{field}\" must be {length} bytes written as {length * 2} hex digits, " +
                $"found {text.Length} characters{(text.All(char.IsAsciiHexDigit) ? string.Empty : " with non-hex ones")}.");
        }
        return Convert.FromHexString(text);
    }

    private static int Int(JsonElement root, string field, string source)
    {
        var value = Field(root, field, JsonValueKind.Number, source);
        if (!value.TryGetInt32(out var number))
        {
            throw new InvalidDataException($"Build configuration {source}: \"{field}\" must be a 32-bit integer.");
        }
        return number;
    }

    private static byte Byte(JsonElement root, string field, string source)
    {
        var value = Field(root, field, JsonValueKind.Number, source);
        if (!value.TryGetInt32(out var number) || number is < 0 or > 255)
        {
            throw new InvalidDataException($"Build configuration {source}: \"{field}\" must be an integer from 0 to 255.");
        }
        return (byte)number;
    }

    private static string KindName(JsonValueKind kind) => kind.ToString().ToLower(CultureInfo.InvariantCulture);
}
