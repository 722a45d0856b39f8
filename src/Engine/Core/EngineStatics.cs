using Engine.Tasks;

namespace Engine.Core;

/// <summary>Every static registry of the engine in one place, with the hooks that reset them between runs and tests.</summary>
public static class EngineStatics
{
    /// <summary>Persists what must survive the run; called once when the application quits.</summary>
    internal static void SaveOnQuit() => Preferences.SaveIfDirty();

    /// <summary>Forgets scenes, behaviours, settings, handlers and sinks.</summary>
    public static void ResetAll()
    {
        Lifecycle.Reset();
        SceneManager.Reset();
        FrameScheduler.Reset();
        Tweening.TweenRunner.Reset();
        UI.UiSystem.Reset();
        UI.AudioPlayer.Reset();
        Layers.Reset();
        Preferences.Reset();
        SettingsAssets.Reset();
        Random.Reset();
        Assets.AssetBundle.Loader = null;
        Assets.AssetSystem.Reset();
        Net.HttpClientFactory.Reset();
        Platform.UrlOpener.Reset();
        Platform.ActivityBridge.Reset();
        WebView.WebViewPlatform.Reset();
        WebView.WebViewKeyboard.Reset();
        WallClock.Reset();
        Application.Reset();
        Time.Reset();
        Input.Reset();
        EngineConsole.Reset();
        EngineThread.Release();
    }
}
