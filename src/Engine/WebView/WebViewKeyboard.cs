using Engine.Core;

namespace Engine.WebView;

/// <summary>
/// Where the window's keyboard goes: the web view pressed last takes typed text and keys until another one is pressed
/// or it ends. The window calls in before each engine frame; main thread.
/// </summary>
public static class WebViewKeyboard
{
    private static CanvasWebView? _focused;

    /// <summary>The web view that takes the keys, or null.</summary>
    public static CanvasWebView? Focused
    {
        get => _focused.IsAlive() && _focused.WebView is not null ? _focused : null;
        internal set => _focused = value;
    }

    /// <summary>Typed text to the focused page; nothing without one.</summary>
    public static void Type(string text)
    {
        EngineThread.AssertMain(nameof(Type));
        if (!string.IsNullOrEmpty(text) && Focused?.WebView is { } view)
        {
            view.SendText(text);
        }
    }

    /// <summary>A key to the focused page; nothing without one.</summary>
    public static void Press(WebViewKey key)
    {
        EngineThread.AssertMain(nameof(Press));
        if (Focused?.WebView is { } view)
        {
            view.SendKey(key);
        }
    }

    /// <summary>Test hook: no focus.</summary>
    public static void Reset() => _focused = null;
}
