namespace Engine.Platform;

/// <summary>
/// The desktop default: not Android. Callers check <see cref="IsAndroid"/> first; a call that reaches this bridge
/// anyway throws, as a Java call does where no Java runtime exists.
/// </summary>
public sealed class DesktopActivity : IActivityBridge
{
    public bool IsAndroid => false;

    public void Call(string method, params ActivityBridgeArg[] args) => throw NoActivity(method);

    public string? CallText(string method, params ActivityBridgeArg[] args) => throw NoActivity(method);

    public bool CallStaticBool(string method) => throw NoActivity(method);

    private static ActivityBridgeException NoActivity(string method) =>
        new($"no Android activity on the desktop to call \"{method}\"; switch on a PhoneStandIn to answer activity calls");
}
