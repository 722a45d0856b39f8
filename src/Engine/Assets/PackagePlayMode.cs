namespace Engine.Assets;

/// <summary>How a package finds its files; set by the parameters of its initialisation.</summary>
public enum PackagePlayMode
{
    /// <summary>Not initialised.</summary>
    None = 0,

    /// <summary>Reads the content folder directly through a simulated build; no bundles, no layers.</summary>
    EditorSimulate = 1,

    /// <summary>Reads the files shipped with the app.</summary>
    Offline = 2,

    /// <summary>Reads the shipped files and the cache, and downloads the rest from the content server.</summary>
    Host = 3,
}
