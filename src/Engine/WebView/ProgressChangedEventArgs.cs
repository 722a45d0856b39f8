namespace Engine.WebView;

/// <summary>One step of a page load: its kind and the progress so far (0 to 1).</summary>
public sealed class ProgressChangedEventArgs : EventArgs
{
    public ProgressChangedEventArgs(ProgressChangeType type, float progress)
    {
        Type = type;
        Progress = progress;
    }

    public ProgressChangeType Type { get; }

    public float Progress { get; }

    public override string ToString() => Type.ToString();
}
