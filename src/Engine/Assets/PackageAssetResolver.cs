using Engine.Core;
using Engine.Templates;
using Engine.UI;

namespace Engine.Assets;

/// <summary>
/// Resolves the asset paths of template and scene documents (sprites, textures, materials, sounds, fonts) from a
/// package, synchronously, while the template loader applies fields. It holds one handle per path and type, so an
/// asset many windows name is loaded once and its bundle stays loaded until <see cref="ReleaseAll"/>. Fonts are read
/// as bytes (".ttf", ".otf", ".ttc", face 0) and kept per path. Main thread.
/// </summary>
public sealed class PackageAssetResolver : IAssetResolver
{
    private readonly Func<ResourcePackage?> _package;
    private readonly Dictionary<(string Path, Type Type), AssetHandle> _handles = new();
    private readonly Dictionary<string, Font> _fonts = new(StringComparer.Ordinal);
    private ResourcePackage? _owner;

    /// <summary>Resolves from one package.</summary>
    public PackageAssetResolver(ResourcePackage package)
    {
        ArgumentNullException.ThrowIfNull(package);
        _package = () => package;
    }

    /// <summary>Resolves from whichever package the function gives at each load (the default package, which a hot update replaces).</summary>
    public PackageAssetResolver(Func<ResourcePackage?> package)
    {
        _package = package ?? throw new ArgumentNullException(nameof(package));
    }

    /// <summary>The asset as a T, or null after one error line naming the path and the cause. Main thread.</summary>
    public T? Load<T>(string assetPath) where T : class
    {
        if (!PackageNames.IsSafeAssetPath(assetPath))
        {
            EngineConsole.LogError($"[Assets] \"{assetPath}\" is not a plain asset path inside the package; refused");
            return null;
        }
        var package = _package();
        if (package is null || package.IsDestroyed)
        {
            EngineConsole.LogError($"[Assets] {assetPath}: no package to load it from");
            return null;
        }
        if (!ReferenceEquals(package, _owner))
        {
            // Handles of another package say nothing about this one.
            ReleaseAll();
            _owner = package;
        }
        if (typeof(T) == typeof(Font))
        {
            return LoadFont(package, assetPath) as T;
        }
        var key = (assetPath, typeof(T));
        if (_handles.TryGetValue(key, out var held))
        {
            if (held.IsValid && held.Status == OperationStatus.Succeeded)
            {
                return held.GetAssetObject<T>();
            }
            held.Release();
            _handles.Remove(key);
        }
        var handle = package.LoadAssetSync<T>(assetPath);
        if (handle.Status != OperationStatus.Succeeded)
        {
            EngineConsole.LogError("[Assets] " + handle.LastError);
            handle.Release();
            return null;
        }
        _handles[key] = handle;
        return handle.GetAssetObject<T>();
    }

    /// <summary>Releases every handle and forgets the fonts; objects already placed in windows keep working.</summary>
    public void ReleaseAll()
    {
        foreach (var handle in _handles.Values)
        {
            handle.Release();
        }
        _handles.Clear();
        _fonts.Clear();
        _owner = null;
    }

    private Font? LoadFont(ResourcePackage package, string assetPath)
    {
        if (_fonts.TryGetValue(assetPath, out var cached) && cached.IsAlive())
        {
            return cached;
        }
        var handle = package.LoadAssetSync<byte[]>(assetPath);
        try
        {
            if (handle.GetAssetObject<byte[]>() is not { } bytes)
            {
                EngineConsole.LogError("[Assets] " + handle.LastError);
                return null;
            }
            // The font holds on to the bytes it was made from, so the handle is not needed after this.
            var font = Font.FromBytes(bytes, assetPath);
            if (font is not null)
            {
                _fonts[assetPath] = font;
            }
            return font;
        }
        finally
        {
            handle.Release();
        }
    }
}
