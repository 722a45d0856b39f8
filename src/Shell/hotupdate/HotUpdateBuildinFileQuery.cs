using Engine.Assets;

/// <summary>
/// The built-in file query host mode is given: a file ships inside the app exactly when the resource
/// "BuildinFileManifest" lists its package and file name (the CRC is not compared). The list is the package
/// manager's shared one, loaded once by <see cref="Initialize"/> when the machine is made. Main thread.
/// </summary>
public sealed class HotUpdateBuildinFileQuery : IBuildinFileQuery
{
    private readonly BuildinFileQuery _shared = new();

    /// <summary>Loads the list once; later calls do nothing.</summary>
    public static void Initialize() => BuildinFileQuery.Initialize();

    public bool Query(string packageName, string fileName, string fileCrc) => _shared.Query(packageName, fileName, fileCrc);
}
