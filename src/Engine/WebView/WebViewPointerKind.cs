namespace Engine.WebView;

/// <summary>What the pointer did over a page: pressed, moved while pressed, released.</summary>
public enum WebViewPointerKind
{
    Down = 0,
    Move = 1,
    Up = 2,
}
