/// <summary>How the hot update opens the content package; only Build checks the content server for a newer version.</summary>
public enum RUN_MODE
{
    /// <summary>Editor simulation of the package (reads content/ directly).</summary>
    Develope = 0,

    /// <summary>The files built into the app only.</summary>
    Local = 1,

    /// <summary>The package root on the content server, without the patch check.</summary>
    EditorBuild = 2,

    /// <summary>The package root on the content server, with the patch check and download.</summary>
    Build = 3,
}
