namespace Engine.Tweening;

/// <summary>
/// A component that takes the named callbacks of <see cref="HashTweens"/> tweens on its object ("onupdate",
/// "oncomplete"). Called in the Tweens phase, on the main thread; the receiver may stop or start tweens from it.
/// </summary>
public interface IHashTweenReceiver
{
    /// <summary>
    /// Handles the callback named <paramref name="method"/>, given the tween's current value (the end value for a
    /// completion). Returns false when this component has no callback of that name.
    /// </summary>
    bool ReceiveHashTween(string method, double value);
}
