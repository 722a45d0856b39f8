using System.Text;
using Engine.WebView;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// The window's keyboard for web pages: typed characters and the editing keys (held keys repeat) go to
/// <see cref="WebViewKeyboard"/> once a frame, before the engine's frame. Nothing else in the UI takes keys yet.
/// </summary>
internal static class RaylibKeyboard
{
    private static readonly (KeyboardKey Key, WebViewKey WebKey)[] _keys =
    [
        (KeyboardKey.Backspace, WebViewKey.Backspace),
        (KeyboardKey.Tab, WebViewKey.Tab),
        (KeyboardKey.Enter, WebViewKey.Enter),
        (KeyboardKey.KpEnter, WebViewKey.Enter),
        (KeyboardKey.Escape, WebViewKey.Escape),
        (KeyboardKey.Delete, WebViewKey.Delete),
        (KeyboardKey.Left, WebViewKey.Left),
        (KeyboardKey.Right, WebViewKey.Right),
        (KeyboardKey.Up, WebViewKey.Up),
        (KeyboardKey.Down, WebViewKey.Down),
        (KeyboardKey.Home, WebViewKey.Home),
        (KeyboardKey.End, WebViewKey.End),
    ];

    private static readonly StringBuilder _typed = new();

    /// <summary>Reads what raylib saw at the last event poll and hands it on. Window thread.</summary>
    public static void Poll()
    {
        _typed.Clear();
        for (var c = Rl.GetCharPressed(); c > 0; c = Rl.GetCharPressed())
        {
            if (c <= 0x10FFFF && c is < 0xD800 or > 0xDFFF && !char.IsControl((char)Math.Min(c, 0xFFFF)))
            {
                _typed.Append(char.ConvertFromUtf32(c));
            }
        }
        if (_typed.Length > 0)
        {
            WebViewKeyboard.Type(_typed.ToString());
        }
        foreach (var (key, webKey) in _keys)
        {
            if (Rl.IsKeyPressed(key) || Rl.IsKeyPressedRepeat(key))
            {
                WebViewKeyboard.Press(webKey);
            }
        }
    }
}
