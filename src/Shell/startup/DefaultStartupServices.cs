using Engine.Core;
using Engine.UI;

/// <summary>
/// The start-up's calls while their subsystems are not built: each logs what it stands for and completes; the hot
/// update completes at once and the game start stops after "Lua初始化". The SDK step is the real SDK manager's. Main thread.
/// </summary>
public sealed class DefaultStartupServices : IStartupServices
{
    public Task InitializePackageManager()
    {
        LLog.LogGreen("[StartupServices] 资源包管理器尚未接入，跳过初始化");
        return Task.CompletedTask;
    }

    public IStartupHotUpdate CreateHotUpdate() => new CompletedHotUpdate();

    public void ResetPackage() => LLog.LogGreen("[StartupServices] 资源管理器尚未接入，跳过 ResetPackage");

    public Task InitializeSdk()
    {
        var manager = Singleton<sdk.SDKManager>.getInstance();
        return manager.IsAlive()
            ? manager.Init()
            : Task.FromException(new InvalidOperationException("SDKManager: there is no \"Singleton\" object to put it on"));
    }

    public Task<AudioClip?> LoadClickSound(string assetPath)
    {
        LLog.LogGreen("[StartupServices] 资源管理器尚未接入，未加载点击音效 " + assetPath);
        return Task.FromResult<AudioClip?>(null);
    }

    public bool StartScripts()
    {
        LLog.LogGreen("[StartupServices] 脚本宿主尚未接入，游戏启动到此为止");
        return false;
    }

    public void CallLoginEntry()
    {
    }

    // No game-server client or script host exists yet: nothing to pump or forward.
    public void PumpNetwork()
    {
    }

    public void ForwardPause(bool paused)
    {
    }

    public void ForwardFocus(bool hasFocus)
    {
    }

    public void CloseNetwork()
    {
    }
}
