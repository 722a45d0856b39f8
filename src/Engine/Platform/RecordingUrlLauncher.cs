namespace Engine.Platform;

/// <summary>Records the addresses it is asked to open instead of opening them (tests, headless runs). Any thread.</summary>
public sealed class RecordingUrlLauncher : IUrlLauncher
{
    private readonly object _gate = new();
    private readonly List<string> _opened = new();

    /// <summary>The addresses opened so far, in order, as absolute URIs.</summary>
    public IReadOnlyList<string> Opened
    {
        get
        {
            lock (_gate)
            {
                return _opened.ToArray();
            }
        }
    }

    public void Launch(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        lock (_gate)
        {
            _opened.Add(address.AbsoluteUri);
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _opened.Clear();
        }
    }
}
