namespace Engine.WebView;

/// <summary>The kinds of load progress a view reports for a page it loads.</summary>
public enum ProgressChangeType
{
    Started = 0,
    Finished = 1,
    Failed = 2,
    Updated = 3,
}
