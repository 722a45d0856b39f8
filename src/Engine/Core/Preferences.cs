using System.Globalization;
using System.Text.Json;

namespace Engine.Core;

/// <summary>
/// Typed key-value preferences kept between runs (int, float, string), in one JSON file "prefs.json" under
/// <see cref="Application.PersistentDataPath"/>. The file is read on first use and written atomically by
/// <see cref="Save"/> and, when something changed, by <see cref="SaveIfDirty"/> as the application quits.
/// A key holds one value of one type: reading it as another type gives the default, and setting it with another
/// type replaces the value. Mutating calls are main thread only; reads may come from any thread.
/// </summary>
/// <remarks>
/// File format: an object mapping each key to <c>{"type": "int"|"float"|"string", "value": ...}</c>; a float that
/// is not finite is written as the text "NaN", "Infinity" or "-Infinity". A file that cannot be read as this is
/// logged as a warning, moved aside to "prefs.json.bad" and replaced by an empty set.
/// </remarks>
public static class Preferences
{
    public const string FileName = "prefs.json";

    /// <summary>Where a damaged preferences file is kept, next to the file it came from.</summary>
    public const string DamagedFileName = FileName + ".bad";

    private const string IntType = "int";
    private const string FloatType = "float";
    private const string StringType = "string";

    private static readonly object _gate = new();
    private static readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private static string? _filePath;
    private static bool _dirty;

    public static void SetInt(string key, int value) => Set("Preferences.SetInt", key, value);

    public static void SetFloat(string key, float value) => Set("Preferences.SetFloat", key, value);

    /// <summary>Stores the text; a missing text is stored as the empty text.</summary>
    public static void SetString(string key, string? value) => Set("Preferences.SetString", key, value ?? string.Empty);

    /// <summary>The stored int, or <paramref name="defaultValue"/> when the key is missing or holds another type.</summary>
    public static int GetInt(string key, int defaultValue = 0) => TryGet(key, out int value) ? value : defaultValue;

    /// <summary>The stored float, or <paramref name="defaultValue"/> when the key is missing or holds another type.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) => TryGet(key, out float value) ? value : defaultValue;

    /// <summary>The stored text, or <paramref name="defaultValue"/> when the key is missing or holds another type.</summary>
    public static string GetString(string key, string defaultValue = "") =>
        TryGet(key, out string? value) ? value! : defaultValue;

    /// <summary>True when the key holds a value of any type.</summary>
    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            EnsureLoaded();
            return _values.ContainsKey(key);
        }
    }

    public static void DeleteKey(string key)
    {
        EngineThread.AssertMain("Preferences.DeleteKey");
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            EnsureLoaded();
            _dirty |= _values.Remove(key);
        }
    }

    public static void DeleteAll()
    {
        EngineThread.AssertMain("Preferences.DeleteAll");
        lock (_gate)
        {
            EnsureLoaded();
            _dirty |= _values.Count > 0;
            _values.Clear();
        }
    }

    /// <summary>
    /// Writes every value to the file now, immediately (temporary file, then rename). Throws an
    /// <see cref="IOException"/> when the file cannot be written; the previous file is then left as it was.
    /// </summary>
    public static void Save()
    {
        EngineThread.AssertMain("Preferences.Save");
        lock (_gate)
        {
            EnsureLoaded();
            Write();
        }
    }

    /// <summary>
    /// Writes the file when a value changed since it was read or last written. Called by the frame loop when the
    /// application quits; a failure is logged as an error rather than thrown, so quitting goes on.
    /// </summary>
    public static void SaveIfDirty()
    {
        EngineThread.AssertMain("Preferences.SaveIfDirty");
        lock (_gate)
        {
            if (!_dirty)
            {
                return;
            }
            try
            {
                Write();
            }
            catch (IOException e)
            {
                EngineConsole.LogError(e.Message);
            }
        }
    }

    /// <summary>Test hook: forgets the values in memory without saving them; the next use reads the file again.</summary>
    public static void Reset()
    {
        lock (_gate)
        {
            _values.Clear();
            _filePath = null;
            _dirty = false;
        }
    }

    private static void Set(string operation, string key, object value)
    {
        EngineThread.AssertMain(operation);
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            EnsureLoaded();
            if (!_values.TryGetValue(key, out var old) || !old.Equals(value))
            {
                _values[key] = value;
                _dirty = true;
            }
        }
    }

    private static bool TryGet<T>(string key, out T? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            EnsureLoaded();
            if (_values.TryGetValue(key, out var stored) && stored is T typed)
            {
                value = typed;
                return true;
            }
        }
        value = default;
        return false;
    }

    private static void EnsureLoaded()
    {
        if (_filePath is not null)
        {
            return;
        }
        var path = Path.Combine(Application.PersistentDataPath, FileName);
        _filePath = path;
        _values.Clear();
        _dirty = false;
        if (!File.Exists(path))
        {
            return;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineConsole.LogWarning($"Preferences: could not read {path} ({e.Message}); starting with no preferences.");
            return;
        }
        try
        {
            Parse(bytes, _values);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or ArgumentException)
        {
            _values.Clear();
            KeepDamaged(path, e.Message);
        }
    }

    private static void KeepDamaged(string path, string error)
    {
        var aside = Path.Combine(Path.GetDirectoryName(path)!, DamagedFileName);
        try
        {
            File.Move(path, aside, overwrite: true);
            EngineConsole.LogWarning(
                $"Preferences: {path} is damaged ({error}); starting with no preferences, the file is kept as {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineConsole.LogWarning(
                $"Preferences: {path} is damaged ({error}) and could not be moved to {aside} ({e.Message}); " +
                "starting with no preferences.");
        }
    }

    private static void Parse(byte[] bytes, Dictionary<string, object> into)
    {
        using var document = JsonDocument.Parse(bytes);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("the top level is not an object");
        }
        foreach (var property in document.RootElement.EnumerateObject())
        {
            into[property.Name] = ParseEntry(property.Name, property.Value);
        }
    }

    private static object ParseEntry(string key, JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty("type", out var type)
            || type.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty("value", out var value))
        {
            throw new InvalidDataException($"the entry \"{key}\" is not an object with a type and a value");
        }
        object? parsed = type.GetString() switch
        {
            IntType when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i) => i,
            FloatType => ParseFloat(value),
            StringType when value.ValueKind == JsonValueKind.String => value.GetString(),
            _ => null,
        };
        return parsed ?? throw new InvalidDataException($"the entry \"{key}\" has no valid value of its type");
    }

    private static object? ParseFloat(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Number)
        {
            return value.TryGetSingle(out var f) && float.IsFinite(f) ? f : null;
        }
        return value.ValueKind == JsonValueKind.String
            ? value.GetString() switch
            {
                "NaN" => float.NaN,
                "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                _ => null,
            }
            : null;
    }

    // Caller holds the lock and has loaded, so _filePath is set.
    private static void Write()
    {
        var path = _filePath!;
        var folder = Path.GetDirectoryName(path)!;
        // A unique name in the same folder: the rename stays on one file system, and two processes never share it.
        var temp = Path.Combine(folder, FileName + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                WriteJson(stream);
                // On disk before the rename, so a crash leaves the old file or the new one, never a torn one.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw new IOException($"Preferences could not be saved to {path}: {e.Message}", e);
        }
    }

    private static void WriteJson(Stream stream)
    {
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        foreach (var key in _values.Keys.Order(StringComparer.Ordinal))
        {
            writer.WriteStartObject(key);
            switch (_values[key])
            {
                case int i:
                    writer.WriteString("type", IntType);
                    writer.WriteNumber("value", i);
                    break;
                case float f:
                    writer.WriteString("type", FloatType);
                    if (float.IsFinite(f))
                    {
                        writer.WriteNumber("value", f);
                    }
                    else
                    {
                        writer.WriteString("value", f.ToString(CultureInfo.InvariantCulture));
                    }
                    break;
                case string s:
                    writer.WriteString("type", StringType);
                    writer.WriteString("value", s);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineConsole.LogWarning($"Preferences: could not remove the temporary file {path} ({e.Message}).");
        }
    }
}
