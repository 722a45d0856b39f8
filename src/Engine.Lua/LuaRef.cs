using KeraLua;

namespace Engine.Lua;

/// <summary>
/// A Lua value held from C# through a registry reference. Dispose releases it at once; a reference that is only
/// garbage-collected is released by the VM on its next call (finalizers never touch the interpreter).
/// </summary>
public abstract class LuaRef : IDisposable
{
    private LuaVm? _vm;
    private int _reference;

    private protected LuaRef(LuaVm vm, int reference)
    {
        _vm = vm;
        _reference = reference;
    }

    ~LuaRef()
    {
        var vm = _vm;
        if (vm is not null && _reference > 0)
        {
            vm.QueueRelease(_reference);
        }
    }

    /// <summary>True once released (or once its VM was disposed).</summary>
    public bool IsDisposed => _vm is null || _vm.IsDisposed;

    internal LuaVm Vm => _vm ?? throw new ObjectDisposedException(GetType().Name, "the Lua reference was released");

    internal int Reference => _reference;

    /// <summary>Releases the registry reference. Call it on the main thread; calling twice does nothing.</summary>
    public void Dispose()
    {
        var vm = _vm;
        _vm = null;
        if (vm is not null && _reference > 0)
        {
            vm.Release(_reference);
        }
        _reference = 0;
        GC.SuppressFinalize(this);
    }

    /// <summary>Pushes the referenced value onto the stack of <paramref name="s"/>.</summary>
    internal void Push(LuaState s)
    {
        var vm = Vm;
        if (vm.IsDisposed)
        {
            throw new ObjectDisposedException(nameof(LuaVm));
        }
        if (!ReferenceEquals(s, vm.State) && s.MainThread.Handle != vm.State.Handle)
        {
            throw new InvalidOperationException("a Lua reference can only be used with the VM that made it");
        }
        s.RawGetInteger(LuaRegistry.Index, _reference);
    }
}
