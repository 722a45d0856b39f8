namespace Engine.WebView;

/// <summary>The keys besides typed text that a page receives.</summary>
public enum WebViewKey
{
    Backspace = 0,
    Tab = 1,
    Enter = 2,
    Escape = 3,
    Delete = 4,
    Left = 5,
    Right = 6,
    Up = 7,
    Down = 8,
    Home = 9,
    End = 10,
}
