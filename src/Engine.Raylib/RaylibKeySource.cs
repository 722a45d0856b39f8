using Engine.Core;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// The window's keyboard as the engine's key source: the keys raylib queued as pressed since the last poll. The
/// window polls it once a frame before the engine's frame.
/// </summary>
public sealed class RaylibKeySource : IKeySource
{
    private readonly List<KeyCode> _pending = new();

    internal RaylibKeySource()
    {
    }

    void IKeySource.ReadKeysDown(List<KeyCode> keys)
    {
        keys.AddRange(_pending);
        _pending.Clear();
    }

    /// <summary>Takes the keys pressed since the last event poll. Window thread.</summary>
    internal void Poll()
    {
        for (var key = Rl.GetKeyPressed(); key != 0; key = Rl.GetKeyPressed())
        {
            // raylib numbers letters, digits, space, escape and enter as the engine does.
            if (Enum.IsDefined(typeof(KeyCode), key))
            {
                _pending.Add((KeyCode)key);
            }
        }
    }
}
