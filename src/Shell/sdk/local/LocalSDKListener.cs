using Engine.Core;

namespace sdk.local;

/// <summary>
/// Receives four further activity messages on the "SDKManager" object and forwards them, unchanged, to the scripts'
/// listener of <see cref="SDKManager"/>. Added by <see cref="SDKManager.Init"/>. Main thread.
/// </summary>
public class LocalSDKListener : Behaviour
{
    /// <summary>The text with every double quote removed; nothing calls it.</summary>
    public static string extractString(string text) => text.Replace("\"", string.Empty, StringComparison.Ordinal);

    public void onWXShare(string payload) => Forward("onWXShare", payload);

    public void onWXLogin(string payload)
    {
        // The payload carries the login result: not for the console.
        EngineConsole.Log("onWXLogin");
        Forward("onWXLogin", payload);
    }

    public void OnWYYDToken(string payload) => Forward("OnWYYDToken", payload);

    public void OnAdRewardResult(string payload) => Forward("OnAdRewardResult", payload);

    private static void Forward(string eventName, string payload)
    {
        var manager = Singleton<SDKManager>.Instance;
        if (manager.IsAlive())
        {
            manager.Forward(eventName, payload);
        }
    }
}
