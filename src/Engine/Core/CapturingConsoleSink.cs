/*
 * Collects log entries in a list that one lock guards, so writes may come from several threads.
 * The queries and filters go through Entries, which copies the list, and so work on a snapshot.
 */
namespace Engine.Core;

/// <summary>Keeps every entry in memory so tests can read what was logged, in order.</summary>
public sealed class CapturingConsoleSink : IConsoleSink
{
    private readonly object _gate = new();
    private readonly List<ConsoleEntry> _entries = new();

    public void Write(LogType type, string message, string stackTrace)
    {
        lock (_gate)
        {
            _entries.Add(new ConsoleEntry(type, message, stackTrace));
        }
    }

    public IReadOnlyList<ConsoleEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                // The copy lets a caller enumerate while other threads write or clear; entries
                // logged later do not appear in it.
                return _entries.ToArray();
            }
        }
    }

    public IEnumerable<string> Messages => Entries.Select(e => e.Message);

    public IEnumerable<ConsoleEntry> Errors => Entries.Where(e => e.IsError);

    public bool Contains(string message) => Entries.Any(e => e.Message == message);

    public bool ContainsFragment(string fragment) => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_gate)
        {
            _entries.Clear();
        }
    }
}
