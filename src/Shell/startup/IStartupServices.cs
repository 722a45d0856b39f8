using Engine.UI;

/// <summary>
/// The calls the start-up object makes into other subsystems: the asset package and resource manager, the hot-update
/// machine, the SDK manager, the script host and the game-server client. <see cref="DefaultStartupServices"/> makes
/// the real calls; tests record them. Main thread.
/// </summary>
public interface IStartupServices
{
    /// <summary>Initialises the asset package manager (start sequence, before the hot update); nothing when it already runs.</summary>
    Task InitializePackageManager();

    /// <summary>A new hot-update machine for this start (it recreates the package manager with an empty "DefaultPackage").</summary>
    HotUpdateMachine CreateHotUpdate();

    /// <summary>The resource manager takes "DefaultPackage" as its default package (after the hot update completed).</summary>
    void ResetPackage();

    /// <summary>Awaits the SDK manager's initialisation.</summary>
    Task InitializeSdk();

    /// <summary>The click sound at the asset path, or none when it is not an audio clip. Throws the package's error when it cannot load.</summary>
    Task<AudioClip?> LoadClickSound(string assetPath);

    /// <summary>Creates the script host and runs the scripts' start-up. Throws when there is no host, which ends the game start there.</summary>
    void StartScripts();

    /// <summary>Calls the scripts' login entry ("LoginEnter"); a missing one fails with a null-reference error.</summary>
    void CallLoginEntry();

    /// <summary>Drains the game-server client once (every frame, from the first).</summary>
    void PumpNetwork();

    /// <summary>Forwards a pause change to the scripts' "OnApplicationPause" (the host is created early when there is none; without an interpreter nothing is forwarded).</summary>
    void ForwardPause(bool paused);

    /// <summary>Forwards a focus change to the scripts' "OnApplicationFocus", as <see cref="ForwardPause"/>.</summary>
    void ForwardFocus(bool hasFocus);

    /// <summary>Closes the game-server connection (the app quits).</summary>
    void CloseNetwork();
}
