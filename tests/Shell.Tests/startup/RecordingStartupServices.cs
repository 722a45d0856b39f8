using Engine.UI;

namespace Shell.Tests.startup;

/// <summary>The start-up's outside calls for tests: records each call and fails where told.</summary>
internal sealed class RecordingStartupServices : IStartupServices
{
    public List<string> Calls { get; } = new();

    /// <summary>Makes the next hot-update machine; unless set, one whose initialisation completes at once.</summary>
    public Func<HotUpdateMachine> HotUpdate { get; set; } = () => new ScriptedHotUpdate().Create();

    public Exception? SdkFailure { get; set; }

    public bool HasScriptHost { get; set; } = true;

    public Task InitializePackageManager()
    {
        Calls.Add("package");
        return Task.CompletedTask;
    }

    public HotUpdateMachine CreateHotUpdate()
    {
        Calls.Add("hot update");
        return HotUpdate();
    }

    public void ResetPackage() => Calls.Add("reset package");

    public Task InitializeSdk()
    {
        Calls.Add("sdk");
        // The failure travels in the returned task, so it surfaces where the task is awaited, not
        // at the call.
        return SdkFailure is null ? Task.CompletedTask : Task.FromException(SdkFailure);
    }

    public Task<AudioClip?> LoadClickSound(string assetPath)
    {
        Calls.Add("click sound " + assetPath);
        // A null clip does not stop the sequence, which goes on to the scripts.
        return Task.FromResult<AudioClip?>(null);
    }

    public void StartScripts()
    {
        Calls.Add("scripts");
        if (!HasScriptHost)
        {
            // What the real call does when there is no host to start.
            throw new InvalidOperationException("LuaSvrManagerNew: there is no script host");
        }
    }

    public void CallLoginEntry() => Calls.Add("login");

    /// <summary>
    /// Counted apart from Calls because it runs every frame and would break comparisons of the
    /// whole list.
    /// </summary>
    public void PumpNetwork() => Pumps++;

    public void ForwardPause(bool paused) => Calls.Add("pause " + paused);

    public void ForwardFocus(bool hasFocus) => Calls.Add("focus " + hasFocus);

    public void CloseNetwork() => Calls.Add("close network");

    public int Pumps { get; private set; }
}
