/*
 * Builds the process-wide state the SDK tests share: the activity bridge, the SDKManager
 * singleton, the installed settings and the ConstDefine texts. Tests create it in a using
 * statement, because Dispose must clear the static parts before the next test.
 */
using Engine.Core;
using Engine.Platform;
using Engine.Tasks;
using Engine.Testing;
using sdk;
using Shell.Tests.startup;

namespace Shell.Tests.sdk;

/// <summary>A headless host with the build settings, the "Singleton" object and, when asked, a phone stand-in.</summary>
internal sealed class SdkTestBench : IDisposable
{
    public SdkTestBench(string kind = "Official", string? phone = null, string edition = "LDMRVX")
    {
        T = new TestHost();
        // Both are static, so leftovers of an earlier test are cleared before anything new is set
        // up.
        ActivityBridge.Reset();
        Singleton<SDKManager>.ResetForTests();
        var settings = new TestSettings(Path.Combine(T.DataFolder, "Resources"));
        // Kind and edition have to be written before Install puts the settings in place.
        settings.Sdk["quDaoType"] = kind;
        settings.Sdk["maJiaVersion"] = edition;
        settings.Install();
        ConstDefine.Fill(SdkBuildConfig.Current);
        // As in the app: awaits resume through the engine's main-thread context.
        SynchronizationContext.SetSynchronizationContext(FrameScheduler.Context);
        Holder = new SceneObject("Singleton");
        if (phone is not null)
        {
            Phone = PhoneStandIn.Parse(phone).SwitchOn();
        }
    }

    public TestHost T { get; }

    public SceneObject Holder { get; }

    /// <summary>
    /// Null unless a phone text was given to the constructor.
    /// </summary>
    public PhoneStandIn? Phone { get; }

    public SDKManager Manager => Singleton<SDKManager>.getInstance()!;

    /// <summary>
    /// A new copy at each read, so a list fetched earlier does not grow.
    /// </summary>
    public List<string> Messages => T.Console.Messages.ToList();

    /// <summary>
    /// Needs a bench with a phone; without one it throws.
    /// </summary>
    public int Queries(string method) => Phone!.CallsOf(method).Count;

    public void Dispose()
    {
        ActivityBridge.Reset();
        Singleton<SDKManager>.ResetForTests();
        T.Dispose();
    }
}
