namespace Engine.Assets;

/// <summary>
/// Tells a host-mode package which of its files ship inside the app, so they are neither downloaded nor cached.
/// Called on the main thread.
/// </summary>
public interface IBuildinFileQuery
{
    /// <summary>True when the file of the package ships with the app. <paramref name="fileCrc"/> is the manifest's CRC-32 as decimal text.</summary>
    bool Query(string packageName, string fileName, string fileCrc);
}
