using System.Text;

namespace Engine.Assets;

/// <summary>
/// Turns asset bytes into objects by file extension and requested type, so the package manager needs no asset
/// type of its own. A request for <c>byte[]</c> gives the bytes and one for <c>string</c> the UTF-8 text, whatever
/// the extension; otherwise the importers registered for the extension (then those for "*") are tried: an exact
/// type match first, then the first registered type that the requested type accepts. A request for
/// <c>object</c> with no importer gives the bytes. Register at start-up, on the main thread.
/// </summary>
public sealed class AssetImporterRegistry
{
    /// <summary>The extension that registers an importer for every file.</summary>
    public const string AnyExtension = "*";

    private readonly Dictionary<string, List<Entry>> _byExtension = new(StringComparer.Ordinal);

    /// <summary>
    /// Registers an importer producing <typeparamref name="T"/> for the extensions (".png", or "*").
    /// <paramref name="anyThread"/>: the importer may run on a worker thread during asynchronous loads.
    /// </summary>
    public void Register<T>(IEnumerable<string> extensions, Func<AssetImportContext, T?> import, bool anyThread = true)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(import);
        Register(typeof(T), extensions, c => import(c), anyThread);
    }

    public void Register(Type type, IEnumerable<string> extensions, AssetImporter import, bool anyThread = true)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(extensions);
        ArgumentNullException.ThrowIfNull(import);
        foreach (var extension in extensions)
        {
            var key = Normalise(extension);
            if (!_byExtension.TryGetValue(key, out var list))
            {
                _byExtension[key] = list = new List<Entry>();
            }
            // A second registration of a type for an extension replaces the first, keeping its place.
            var index = list.FindIndex(e => e.Type == type);
            var entry = new Entry(type, import, anyThread);
            if (index >= 0)
            {
                list[index] = entry;
            }
            else
            {
                list.Add(entry);
            }
        }
    }

    /// <summary>True when an asset at the path can be imported as the requested type.</summary>
    public bool CanImport(string assetPath, Type requested) => Resolve(assetPath, requested, out _) is not null;

    /// <summary>True when the import may run on a worker thread.</summary>
    internal bool RunsOnAnyThread(string assetPath, Type requested) => Resolve(assetPath, requested, out var entry) is not null && (entry?.AnyThread ?? true);

    /// <summary>
    /// Imports the bytes. Returns the object, or null with the reason in <paramref name="error"/>. Never throws for
    /// an importer's failure.
    /// </summary>
    public object? Import(string assetPath, byte[] bytes, Type requested, out string error)
    {
        var kind = Resolve(assetPath, requested, out var entry);
        error = string.Empty;
        switch (kind)
        {
            case null:
                error = $"{assetPath}: no importer makes {requested.Name} from \"{ExtensionOf(assetPath)}\" files";
                return null;
            case ImportKind.Bytes:
                return bytes;
            case ImportKind.Text:
                return DecodeText(bytes);
        }
        try
        {
            var result = entry!.Import(new AssetImportContext(assetPath, bytes, requested));
            if (result is null)
            {
                error = $"{assetPath}: cannot be imported as {requested.Name} (the importer gave nothing; see the console)";
                return null;
            }
            if (!requested.IsInstanceOfType(result))
            {
                error = $"{assetPath}: the importer made {result.GetType().Name}, not {requested.Name}";
                return null;
            }
            return result;
        }
        catch (Exception e)
        {
            error = $"{assetPath}: cannot be imported as {requested.Name} ({e.Message})";
            return null;
        }
    }

    /// <summary>UTF-8 text without a byte-order mark.</summary>
    public static string DecodeText(byte[] bytes) =>
        bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3) : Encoding.UTF8.GetString(bytes);

    private ImportKind? Resolve(string assetPath, Type requested, out Entry? entry)
    {
        entry = null;
        if (requested == typeof(byte[]))
        {
            return ImportKind.Bytes;
        }
        if (requested == typeof(string))
        {
            return ImportKind.Text;
        }
        var extension = ExtensionOf(assetPath);
        entry = (extension.Length > 0 ? Find(Normalise(extension), requested) : null) ?? Find(AnyExtension, requested);
        if (entry is not null)
        {
            return ImportKind.Importer;
        }
        return requested == typeof(object) ? ImportKind.Bytes : null;
    }

    private Entry? Find(string key, Type requested)
    {
        if (!_byExtension.TryGetValue(key, out var list))
        {
            return null;
        }
        return list.Find(e => e.Type == requested) ?? list.Find(e => requested.IsAssignableFrom(e.Type));
    }

    private static string ExtensionOf(string assetPath) => Path.GetExtension(assetPath);

    private static string Normalise(string extension)
    {
        ArgumentException.ThrowIfNullOrEmpty(extension);
        if (extension == AnyExtension)
        {
            return extension;
        }
        return (extension[0] == '.' ? extension : "." + extension).ToLowerInvariant();
    }

    private enum ImportKind
    {
        Bytes,
        Text,
        Importer,
    }

    private sealed record Entry(Type Type, AssetImporter Import, bool AnyThread);
}
