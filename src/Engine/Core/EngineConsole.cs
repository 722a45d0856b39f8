using System.Globalization;

namespace Engine.Core;

/// <summary>
/// The engine console: information, warning and error entries. Every entry goes to the sinks and the threaded
/// event on the writing thread; the main-thread event is raised at once on the main thread, and for entries
/// written elsewhere at the start of the next frame.
/// </summary>
public static class EngineConsole
{
    private static readonly object _gate = new();
    private static readonly List<IConsoleSink> _sinks = new();
    private static readonly Queue<ConsoleEntry> _pendingMainThread = new();

    /// <summary>Raised on the thread that wrote the entry, for every entry.</summary>
    public static event LogCallback? LogMessageReceivedThreaded;

    /// <summary>Raised on the main thread, for every entry (entries from other threads arrive with the next frame).</summary>
    public static event LogCallback? LogMessageReceived;

    public static void Log(object? message) => Write(LogType.Log, TextOf(message), string.Empty);

    public static void LogWarning(object? message) => Write(LogType.Warning, TextOf(message), string.Empty);

    public static void LogError(object? message) => Write(LogType.Error, TextOf(message), string.Empty);

    public static void LogAssertion(object? message) => Write(LogType.Assert, TextOf(message), string.Empty);

    public static void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogType.Exception, exception.GetType().Name + ": " + exception.Message, exception.StackTrace ?? string.Empty);
    }

    /// <summary>The text the console writes for a value: invariant number forms, "Null" for a missing value.</summary>
    public static string TextOf(object? message) => message switch
    {
        null => "Null",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => message.ToString() ?? "Null",
    };

    public static void AddSink(IConsoleSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (_gate)
        {
            _sinks.Add(sink);
        }
    }

    public static void RemoveSink(IConsoleSink sink)
    {
        lock (_gate)
        {
            _sinks.Remove(sink);
        }
    }

    /// <summary>Writes one entry of the given kind. Any thread.</summary>
    public static void Write(LogType type, string message, string stackTrace)
    {
        lock (_gate)
        {
            foreach (var sink in _sinks)
            {
                sink.Write(type, message, stackTrace);
            }
        }
        LogMessageReceivedThreaded?.Invoke(message, stackTrace, type);
        if (EngineThread.IsMainThread)
        {
            LogMessageReceived?.Invoke(message, stackTrace, type);
        }
        else
        {
            lock (_pendingMainThread)
            {
                _pendingMainThread.Enqueue(new ConsoleEntry(type, message, stackTrace));
            }
        }
    }

    /// <summary>Raises the main-thread event for entries written on other threads. Called by the frame loop.</summary>
    internal static void DispatchPending()
    {
        while (true)
        {
            ConsoleEntry entry;
            lock (_pendingMainThread)
            {
                if (!_pendingMainThread.TryDequeue(out entry))
                {
                    return;
                }
            }
            LogMessageReceived?.Invoke(entry.Message, entry.StackTrace, entry.Type);
        }
    }

    /// <summary>Test hook: removes every sink, handler and queued entry.</summary>
    public static void Reset()
    {
        lock (_gate)
        {
            _sinks.Clear();
        }
        lock (_pendingMainThread)
        {
            _pendingMainThread.Clear();
        }
        LogMessageReceivedThreaded = null;
        LogMessageReceived = null;
    }
}
