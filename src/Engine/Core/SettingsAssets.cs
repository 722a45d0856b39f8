using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Core;

/// <summary>
/// Settings assets by resource name: JSON files "&lt;name&gt;.json" shipped with the app in one folder (by default
/// <see cref="Application.DataPath"/> + "Resources"). Each name is read once and the instance cached, so every
/// load of a name gives the same object. Any thread.
/// </summary>
/// <remarks>
/// Reading: public fields and properties, names matched case-insensitively, enums as their member name or number,
/// comments and trailing commas allowed (the files are edited by hand).
/// </remarks>
public static class SettingsAssets
{
    public const string DefaultFolderName = "Resources";

    private static readonly object _gate = new();
    private static readonly Dictionary<(string Name, Type Type), object> _cache = new();
    private static readonly JsonSerializerOptions _options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: true) },
    };

    private static string? _folder;

    /// <summary>The folder the assets are read from.</summary>
    public static string Folder
    {
        get
        {
            lock (_gate)
            {
                return _folder ?? Path.Combine(Application.DataPath, DefaultFolderName);
            }
        }
    }

    /// <summary>
    /// Reads the assets from another folder from now on (a setting, tests); a relative path is taken from
    /// <see cref="Application.DataPath"/>. Forgets the instances loaded so far.
    /// </summary>
    public static void SetFolder(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        lock (_gate)
        {
            _folder = Path.GetFullPath(path, Application.DataPath);
            _cache.Clear();
        }
    }

    /// <summary>
    /// The asset <paramref name="name"/> (a file name without ".json", optionally below subfolders joined by "/")
    /// read as <typeparamref name="T"/>, or null when there is no such file. Throws an
    /// <see cref="InvalidDataException"/> naming the file when it is not valid JSON for <typeparamref name="T"/>.
    /// </summary>
    public static T? Load<T>(string name) where T : class
    {
        lock (_gate)
        {
            var path = PathOf(name);
            if (_cache.TryGetValue((name, typeof(T)), out var cached))
            {
                return (T)cached;
            }
            // A missing file is not cached: it costs a lookup, and an asset that appears later is found.
            if (!File.Exists(path))
            {
                return null;
            }
            var asset = Read<T>(path);
            _cache[(name, typeof(T))] = asset;
            return asset;
        }
    }

    /// <summary>Test hook: forgets every loaded instance and goes back to the default folder.</summary>
    public static void Reset()
    {
        lock (_gate)
        {
            _cache.Clear();
            _folder = null;
        }
    }

    private static string PathOf(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var segments = name.Split('/');
        if (Path.IsPathRooted(name)
            || name.Contains('\\')
            || segments.Any(s => s.Length == 0 || s == "." || s == ".."))
        {
            throw new ArgumentException(
                $"\"{name}\" is not a settings asset name: use a file name without \".json\", " +
                "optionally below subfolders joined by \"/\".",
                nameof(name));
        }
        return Path.Combine(Folder, Path.Combine(segments) + ".json");
    }

    private static T Read<T>(string path) where T : class
    {
        try
        {
            using var stream = File.OpenRead(path);
            return JsonSerializer.Deserialize<T>(stream, _options)
                ?? throw new InvalidDataException($"The settings asset {path} holds null instead of a value.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The settings asset {path} is malformed: {e.Message}", e);
        }
    }
}
