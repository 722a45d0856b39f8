using Engine.UI;

/// <summary>
/// The calls the start-up object makes into subsystems that land later: the asset package and resource manager, the
/// hot-update machine, the SDK manager, the script host and the game-server client. Each is a small seam that the
/// subsystem's own work replaces; <see cref="DefaultStartupServices"/> logs and completes. Main thread.
/// </summary>
public interface IStartupServices
{
    /// <summary>Initialises the asset package manager (start sequence, before the hot update).</summary>
    Task InitializePackageManager();

    /// <summary>A new hot-update machine for this start.</summary>
    IStartupHotUpdate CreateHotUpdate();

    /// <summary>The resource manager takes "DefaultPackage" as its default package.</summary>
    void ResetPackage();

    /// <summary>Awaits the SDK manager's initialisation.</summary>
    Task InitializeSdk();

    /// <summary>The click sound at the asset path, or none when it is not an audio clip. Throws the package's error when it cannot load.</summary>
    Task<AudioClip?> LoadClickSound(string assetPath);

    /// <summary>Creates the script host and runs the scripts' start-up; false when there is no script host to start.</summary>
    bool StartScripts();

    /// <summary>Calls the scripts' login entry.</summary>
    void CallLoginEntry();

    /// <summary>Drains the game-server client once (every frame, from the first).</summary>
    void PumpNetwork();

    /// <summary>Forwards a pause change to the scripts.</summary>
    void ForwardPause(bool paused);

    /// <summary>Forwards a focus change to the scripts.</summary>
    void ForwardFocus(bool hasFocus);

    /// <summary>Closes the game-server connection (the app quits).</summary>
    void CloseNetwork();
}
