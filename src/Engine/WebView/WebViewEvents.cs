namespace Engine.WebView;

/// <summary>
/// The events of a view and the waits on its next page load, the same for every kind of view. The raise methods are
/// called on the main thread (in the Input phase, through the view's <see cref="WebViewEventPump"/>).
/// </summary>
public abstract class WebViewEvents
{
    private readonly List<TaskCompletionSource> _loadWaiters = new();

    public event EventHandler? Initialized;

    public event EventHandler<ProgressChangedEventArgs>? LoadProgressChanged;

    public event EventHandler<PageLoadFailedEventArgs>? PageLoadFailed;

    public event EventHandler<WebViewMessageEventArgs>? MessageEmitted;

    public event EventHandler? CloseRequested;

    protected void EmitInitialized() => Initialized?.Invoke(this, EventArgs.Empty);

    /// <summary>Raises load progress; a finished load also ends every wait on the next page load.</summary>
    protected void EmitProgress(ProgressChangeType type)
    {
        LoadProgressChanged?.Invoke(this, new ProgressChangedEventArgs(type, type switch
        {
            ProgressChangeType.Finished => 1f,
            ProgressChangeType.Updated => 0.5f,
            _ => 0f,
        }));
        if (type == ProgressChangeType.Finished && _loadWaiters.Count > 0)
        {
            var waiters = _loadWaiters.ToArray();
            _loadWaiters.Clear();
            foreach (var waiter in waiters)
            {
                waiter.TrySetResult();
            }
        }
    }

    protected void EmitPageLoadFailed(string errorText, string? url) =>
        PageLoadFailed?.Invoke(this, new PageLoadFailedEventArgs(errorText, url));

    protected void EmitMessage(string text) => MessageEmitted?.Invoke(this, new WebViewMessageEventArgs(text));

    protected void EmitCloseRequested() => CloseRequested?.Invoke(this, EventArgs.Empty);

    /// <summary>A task that ends when the next page load finishes.</summary>
    protected Task NextPageLoad()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _loadWaiters.Add(done);
        return done.Task;
    }
}
