namespace Engine.Core;

/// <summary>A key source for tests: keys pressed here go down in the Input phase of the next frame.</summary>
public sealed class ManualKeys : IKeySource
{
    private readonly List<KeyCode> _pending = new();

    public void Press(KeyCode key) => _pending.Add(key);

    void IKeySource.ReadKeysDown(List<KeyCode> keys)
    {
        keys.AddRange(_pending);
        _pending.Clear();
    }
}
