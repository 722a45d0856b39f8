namespace Engine.Platform;

/// <summary>
/// The app's phone activity as the shell sees it: calls by method name and the one static boolean call. Main
/// thread. An exception of the activity (or of the bridge) reaches the caller as an exception.
/// </summary>
public interface IActivityBridge
{
    /// <summary>True when the app runs on Android with a real (or stand-in) activity behind the bridge.</summary>
    bool IsAndroid { get; }

    /// <summary>Calls an instance method of the activity that returns nothing.</summary>
    void Call(string method, params ActivityBridgeArg[] args);

    /// <summary>Calls an instance method of the activity that returns a text; the text may be missing (null).</summary>
    string? CallText(string method, params ActivityBridgeArg[] args);

    /// <summary>Calls a static method of the activity's class that returns a boolean.</summary>
    bool CallStaticBool(string method);
}
