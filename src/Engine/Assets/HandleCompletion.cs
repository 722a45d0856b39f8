using Engine.Core;

namespace Engine.Assets;

/// <summary>
/// The listeners of one handle's completion event: a listener added once the handle is done runs at once (unless the
/// handle was released); the others run once, when <see cref="Raise"/> ends the handle. A field of the handle; main
/// thread.
/// </summary>
internal struct HandleCompletion<T> where T : HandleBase
{
    private Action<T>? _handlers;

    public void Add(T handle, Action<T> value)
    {
        if (handle.IsDone)
        {
            if (handle.IsValid)
            {
                value(handle);
            }
            return;
        }
        _handlers += value;
    }

    public void Remove(Action<T> value) => _handlers -= value;

    public void Clear() => _handlers = null;

    /// <summary>Runs each listener once, so one that throws does not keep the others from hearing of the end.</summary>
    public void Raise(T handle)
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
                ((Action<T>)handler)(handle);
            }
            catch (Exception e)
            {
                EngineConsole.LogException(e);
            }
        }
    }
}
