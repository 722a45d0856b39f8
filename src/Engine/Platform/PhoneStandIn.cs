using Engine.Core;
using Engine.Tasks;

namespace Engine.Platform;

/// <summary>
/// A desktop stand-in for the phone's activity: reports Android, records every call with its typed arguments and
/// frame, answers from a <see cref="PhoneStandInTable"/> and delivers scripted messages to the table's target
/// object. Calls of methods the table does not list answer the empty text, false, or nothing. Main thread.
/// </summary>
public sealed class PhoneStandIn : IActivityBridge
{
    private readonly PhoneStandInTable _table;
    private readonly Dictionary<string, int> _answered = new(StringComparer.Ordinal);
    private readonly List<PhoneStandInCall> _calls = new();
    private readonly List<PhoneStandInDelivery> _deliveries = new();

    public PhoneStandIn(PhoneStandInTable? table = null)
    {
        _table = table ?? new PhoneStandInTable();
    }

    public bool IsAndroid => true;

    public PhoneStandInTable Table => _table;

    /// <summary>Every call so far, in order.</summary>
    public IReadOnlyList<PhoneStandInCall> Calls => _calls;

    /// <summary>Every message handed to the scene so far, in order.</summary>
    public IReadOnlyList<PhoneStandInDelivery> Deliveries => _deliveries;

    public static PhoneStandIn Load(string path) => new(PhoneStandInTable.Load(path));

    public static PhoneStandIn Parse(string json) => new(PhoneStandInTable.Parse(json));

    /// <summary>
    /// Makes this the bridge in use and schedules the table's messages that follow no call. Main thread, with a
    /// frame loop running.
    /// </summary>
    public PhoneStandIn SwitchOn()
    {
        ActivityBridge.Use(this);
        foreach (var message in _table.Messages.Where(m => m.After is null))
        {
            Post(message.Method, message.Payload, message.DelayFrames);
        }
        return this;
    }

    /// <summary>The calls of one method, in order.</summary>
    public IReadOnlyList<PhoneStandInCall> CallsOf(string method) => _calls.Where(c => c.Method == method).ToArray();

    /// <summary>
    /// Delivers a message to the target object in the update timing <paramref name="delayFrames"/> frames from now
    /// (0 counts as 1: a message never arrives inside the call that sent it). Main thread.
    /// </summary>
    public void Post(string method, string payload, int delayFrames = 1)
    {
        ArgumentNullException.ThrowIfNull(method);
        ArgumentNullException.ThrowIfNull(payload);
        ArgumentOutOfRangeException.ThrowIfNegative(delayFrames);
        DeliverLater(method, payload, delayFrames).Forget();
    }

    public void Call(string method, params ActivityBridgeArg[] args)
    {
        var answer = Record(PhoneStandInCallKind.Call, method, args);
        if (answer is { Kind: PhoneStandInAnswerKind.Error })
        {
            throw new ActivityBridgeException(answer.Text ?? method);
        }
    }

    public string? CallText(string method, params ActivityBridgeArg[] args)
    {
        var answer = Record(PhoneStandInCallKind.CallText, method, args);
        return answer switch
        {
            null => string.Empty,
            { Kind: PhoneStandInAnswerKind.Text } => answer.Text,
            { Kind: PhoneStandInAnswerKind.Error } => throw new ActivityBridgeException(answer.Text ?? method),
            _ => throw new ActivityBridgeException($"the stand-in table answers \"{method}\" with a boolean, but the call wants a text"),
        };
    }

    public bool CallStaticBool(string method)
    {
        var answer = Record(PhoneStandInCallKind.CallStaticBool, method, []);
        return answer switch
        {
            null => false,
            { Kind: PhoneStandInAnswerKind.Bool } => answer.Flag,
            { Kind: PhoneStandInAnswerKind.Error } => throw new ActivityBridgeException(answer.Text ?? method),
            _ => throw new ActivityBridgeException($"the stand-in table answers \"{method}\" with a text, but the call wants a boolean"),
        };
    }

    private PhoneStandInAnswer? Record(PhoneStandInCallKind kind, string method, ActivityBridgeArg[]? args)
    {
        ArgumentNullException.ThrowIfNull(method);
        EngineThread.AssertMain(nameof(PhoneStandIn) + "." + method);
        _calls.Add(new PhoneStandInCall(Time.FrameCount, kind, method, (args ?? []).ToArray()));
        foreach (var message in _table.Messages.Where(m => m.After == method))
        {
            Post(message.Method, message.Payload, message.DelayFrames);
        }
        if (!_table.Answers.TryGetValue(method, out var answers))
        {
            return null;
        }
        _answered.TryGetValue(method, out var index);
        _answered[method] = index + 1;
        return answers[Math.Min(index, answers.Count - 1)];
    }

    private Task DeliverLater(string method, string payload, int delayFrames) =>
        // Run where the wait ends (main thread, update timing), whatever context the caller had.
        FrameTask.DelayFrames(Math.Max(1, delayFrames)).ContinueWith(
            wait =>
            {
                wait.GetAwaiter().GetResult();
                var reached = ActivityBridge.Deliver(_table.Target, method, payload);
                _deliveries.Add(new PhoneStandInDelivery(Time.FrameCount, method, payload, reached));
            },
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
}
