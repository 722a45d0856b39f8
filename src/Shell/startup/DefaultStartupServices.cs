using Engine.Assets;
using Engine.Core;
using Engine.UI;

/// <summary>
/// The start-up's calls into the package manager, the hot-update machine, the resource manager, the SDK manager and
/// the script host. Main thread.
/// </summary>
public sealed class DefaultStartupServices : IStartupServices
{
    public Task InitializePackageManager()
    {
        AssetSystem.Initialize();
        return Task.CompletedTask;
    }

    public HotUpdateMachine CreateHotUpdate() => new();

    public void ResetPackage() => ResManager.Instance!.ResetPackage();

    public Task InitializeSdk()
    {
        // A missing manager comes back as a faulted task; GameStart's await rethrows it, logs it
        // and ends the start sequence.
        var manager = Singleton<sdk.SDKManager>.getInstance();
        return manager.IsAlive()
            ? manager.Init()
            : Task.FromException(new InvalidOperationException("SDKManager: there is no \"Singleton\" object to put it on"));
    }

    public Task<AudioClip?> LoadClickSound(string assetPath) => ResManager.Instance!.LoadAsync_AutoRelease<AudioClip>(assetPath);

    public void StartScripts()
    {
        var host = LuaSvrManagerNew.getInstance();
        if (!host.IsAlive())
        {
            throw new InvalidOperationException("LuaSvrManagerNew: there is no script host (no \"Singleton\" object for the SDK manager to put it on)");
        }
        host.initialize();
    }

    public void CallLoginEntry() => LuaSvrManagerNew.Instance!.DoLuaLoginLogic();

    // Every frame from the first on; the first call makes the shared client.
    public void PumpNetwork() => network.protobuf.ClientNetwork.Instance.Update();

    public void ForwardPause(bool paused)
    {
        // Pause and focus changes can arrive before StartScripts has run; without a live host they
        // are dropped.
        var host = LuaSvrManagerNew.Instance;
        if (host.IsAlive())
        {
            host.CallLuaOnApplicationPause(paused);
        }
    }

    public void ForwardFocus(bool hasFocus)
    {
        var host = LuaSvrManagerNew.Instance;
        if (host.IsAlive())
        {
            host.CallLuaOnApplicationFocus(hasFocus);
        }
    }

    public void CloseNetwork() => network.protobuf.ClientNetwork.Instance.CloseSocket();
}
