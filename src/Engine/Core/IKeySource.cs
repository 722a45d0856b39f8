namespace Engine.Core;

/// <summary>Where key presses come from: the window's keyboard, or <see cref="ManualKeys"/> in tests.</summary>
public interface IKeySource
{
    /// <summary>Called once a frame in the Input phase: appends the keys that went down since the last call.</summary>
    void ReadKeysDown(List<KeyCode> keys);
}
