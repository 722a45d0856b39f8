using Engine.Core;
using Engine.Templates;

namespace Engine.Assets;

/// <summary>
/// The asset package manager: named packages, a default one, the importers that make asset objects from bytes and
/// the template loader that builds scenes. <see cref="Initialize"/> before creating packages; <see cref="Destroy"/>
/// ends every package (the hot update destroys and initialises the manager again). Main thread.
/// </summary>
public static class AssetSystem
{
    /// <summary>The folder under the app's folder that holds the shipped packages, one subfolder per package.</summary>
    public const string BuildinFolderName = "BuildinFiles";

    /// <summary>The folder under the data folder that holds the caches, one subfolder per package.</summary>
    public const string CacheFolderName = "Packages";

    private static readonly Dictionary<string, ResourcePackage> _packages = new(StringComparer.Ordinal);
    private static string? _buildinFolder;
    private static ResourcePackage? _defaultPackage;
    private static AssetImporterRegistry? _importers;

    public static bool IsInitialized { get; private set; }

    /// <summary>The importers every package uses; kept across <see cref="Destroy"/>, so register once at start-up.</summary>
    public static AssetImporterRegistry Importers
    {
        get
        {
            if (_importers is null)
            {
                _importers = new AssetImporterRegistry();
                DefaultAssetImporters.RegisterAll(_importers);
            }
            return _importers;
        }
    }

    /// <summary>Builds the scenes that packages load (it knows the app's component types); none: scene loads fail.</summary>
    public static TemplateLoader? TemplateLoader { get; set; }

    /// <summary>
    /// The folder holding the shipped packages, one subfolder per package: the app's folder + <see cref="BuildinFolderName"/>
    /// unless set (tools, tests). Read when a package initialises without its own shipped root; kept across <see cref="Destroy"/>.
    /// </summary>
    public static string BuildinFolder
    {
        get => _buildinFolder ?? Path.Combine(Application.DataPath, BuildinFolderName);
        set => _buildinFolder = Path.GetFullPath(value, Application.DataPath);
    }

    /// <summary>The default package, or null.</summary>
    public static ResourcePackage? DefaultPackage => _defaultPackage;

    /// <summary>Starts the manager; a second call while running does nothing.</summary>
    public static void Initialize()
    {
        EngineThread.AssertMain(nameof(Initialize));
        if (IsInitialized)
        {
            return;
        }
        _ = Importers;
        AssetBundle.Loader ??= ZipAssetBundleLoader.Instance;
        IsInitialized = true;
    }

    /// <summary>Destroys every package (their handles become invalid, their bundles are unloaded) and stops the manager.</summary>
    public static void Destroy()
    {
        EngineThread.AssertMain(nameof(Destroy));
        foreach (var package in _packages.Values.ToArray())
        {
            package.Destroy();
        }
        _packages.Clear();
        _defaultPackage = null;
        IsInitialized = false;
    }

    /// <summary>Creates an empty package; throws when the manager is not initialised or the name is taken or unusable.</summary>
    public static ResourcePackage CreatePackage(string packageName)
    {
        EngineThread.AssertMain(nameof(CreatePackage));
        RequireInitialized();
        if (!PackageNames.IsSafeFileName(packageName))
        {
            throw new ArgumentException($"\"{packageName}\" is not a usable package name (a plain file name)", nameof(packageName));
        }
        if (_packages.ContainsKey(packageName))
        {
            throw new InvalidOperationException($"package {packageName} already exists");
        }
        var package = new ResourcePackage(packageName, Importers);
        _packages[packageName] = package;
        return package;
    }

    /// <summary>The package of that name; throws when there is none.</summary>
    public static ResourcePackage GetPackage(string packageName) =>
        TryGetPackage(packageName) ?? throw new InvalidOperationException($"package {packageName} does not exist");

    /// <summary>The package of that name, or null.</summary>
    public static ResourcePackage? TryGetPackage(string packageName) =>
        packageName is not null && _packages.TryGetValue(packageName, out var package) ? package : null;

    public static bool ContainsPackage(string packageName) => TryGetPackage(packageName) is not null;

    /// <summary>Destroys the package of that name, if any; it stops being the default package.</summary>
    public static void DestroyPackage(string packageName)
    {
        EngineThread.AssertMain(nameof(DestroyPackage));
        if (TryGetPackage(packageName) is not { } package)
        {
            return;
        }
        package.Destroy();
        _packages.Remove(packageName);
        if (_defaultPackage == package)
        {
            _defaultPackage = null;
        }
    }

    /// <summary>Makes a package of this manager the default one.</summary>
    public static void SetDefaultPackage(ResourcePackage package)
    {
        ArgumentNullException.ThrowIfNull(package);
        EngineThread.AssertMain(nameof(SetDefaultPackage));
        if (TryGetPackage(package.PackageName) != package)
        {
            throw new InvalidOperationException($"package {package.PackageName} is not one of the manager's packages");
        }
        _defaultPackage = package;
    }

    /// <summary>Test hook: destroys every package and forgets the importers, the template loader, the shipped folder setting and the shipped file list.</summary>
    public static void Reset()
    {
        foreach (var package in _packages.Values.ToArray())
        {
            package.Destroy();
        }
        _packages.Clear();
        _defaultPackage = null;
        _importers = null;
        TemplateLoader = null;
        _buildinFolder = null;
        IsInitialized = false;
        BuildinFileQuery.Reset();
        EditorSimulateBuild.Reset();
    }

    private static void RequireInitialized()
    {
        if (!IsInitialized)
        {
            throw new InvalidOperationException("the asset package manager is not initialised; call AssetSystem.Initialize first");
        }
    }
}
