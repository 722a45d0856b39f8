namespace Engine.UI;

/// <summary>
/// Marks the interfaces through which the event system delivers pointer events. Events go to every enabled component
/// of the target object that implements the interface, on the main thread in the Input phase (or when code sends one
/// with <see cref="EventSystem.Execute"/>).
/// </summary>
public interface IEventSystemHandler
{
}
