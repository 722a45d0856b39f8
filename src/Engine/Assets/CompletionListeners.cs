using Engine.Core;

namespace Engine.Assets;

/// <summary>
/// The listeners of one completion event of a handle or an operation: a listener added once its owner is done runs at
/// once (when <c>runWhenLate</c>: a released handle runs none); the others run once, when <see cref="Raise"/> ends the
/// owner. A field of the owner; main thread.
/// </summary>
internal struct CompletionListeners<T> where T : class
{
    private Action<T>? _handlers;

    public void Add(T owner, Action<T> value, bool done, bool runWhenLate = true)
    {
        if (done)
        {
            if (runWhenLate)
            {
                value(owner);
            }
            return;
        }
        _handlers += value;
    }

    public void Remove(Action<T> value) => _handlers -= value;

    public void Clear() => _handlers = null;

    /// <summary>Runs each listener once; one that throws is logged and does not keep the others from hearing of the end.</summary>
    public void Raise(T owner)
    {
        var handlers = _handlers;
        _handlers = null;
        if (handlers is null)
        {
            return;
        }
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<T>)handler)(owner);
            }
            catch (Exception e)
            {
                EngineConsole.LogException(e);
            }
        }
    }
}
