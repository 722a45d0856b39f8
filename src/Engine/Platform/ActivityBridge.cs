using System.Collections.Concurrent;
using System.Reflection;
using Engine.Core;
using Engine.Tasks;

namespace Engine.Platform;

/// <summary>
/// The activity bridge in use (<see cref="DesktopActivity"/> unless a stand-in is switched on) and the delivery of the
/// activity's one-text messages to scene objects by name. Messages run on the main thread in the update timing of the
/// frame loop; a message for a name that no active object has is lost, as on the phone.
/// </summary>
public static class ActivityBridge
{
    private static readonly object _gate = new();
    // Receiver lookups are per component type: the message names are fixed, the types few.
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> _receivers = new();
    private static IActivityBridge _current = new DesktopActivity();

    /// <summary>The bridge in use. Any thread.</summary>
    public static IActivityBridge Current
    {
        get
        {
            lock (_gate)
            {
                return _current;
            }
        }
    }

    /// <summary>True when the bridge in use reports Android.</summary>
    public static bool IsAndroid => Current.IsAndroid;

    /// <summary>Switches to another bridge (a stand-in in tests, the app's --phone option). Main thread.</summary>
    public static void Use(IActivityBridge bridge)
    {
        ArgumentNullException.ThrowIfNull(bridge);
        lock (_gate)
        {
            _current = bridge;
        }
    }

    /// <summary>Test hook: back to the desktop default.</summary>
    public static void Reset() => Use(new DesktopActivity());

    /// <summary>
    /// Queues a message for the next update timing on the main thread, where <see cref="Deliver"/> hands it on. Any
    /// thread (the activity's own threads on a phone). Dropped when no frame loop runs.
    /// </summary>
    public static void SendMessage(string objectName, string method, string payload)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(method);
        FrameScheduler.Context?.Post(_ => Deliver(objectName, method, payload), null);
    }

    /// <summary>
    /// Hands a message at once to every component of the first active object named <paramref name="objectName"/>
    /// that has a public method <paramref name="method"/> taking one string. Gives the number of components reached
    /// (0: lost). An exception of one receiver is logged and the others still run. Main thread.
    /// </summary>
    public static int Deliver(string objectName, string method, string payload)
    {
        EngineThread.AssertMain(nameof(ActivityBridge) + "." + nameof(Deliver));
        var target = SceneObject.Find(objectName);
        if (!target.IsAlive())
        {
            return 0;
        }
        var reached = 0;
        foreach (var component in target.Components)
        {
            var receiver = _receivers.GetOrAdd((component.GetType(), method), static key => FindReceiver(key.Item1, key.Item2));
            if (receiver is null || component.IsDestroyed)
            {
                continue;
            }
            reached++;
            try
            {
                receiver.Invoke(component, [payload]);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                EngineConsole.LogException(e.InnerException);
            }
        }
        return reached;
    }

    private static MethodInfo? FindReceiver(Type type, string method) =>
        type.GetMethod(method, BindingFlags.Public | BindingFlags.Instance, [typeof(string)]);
}
