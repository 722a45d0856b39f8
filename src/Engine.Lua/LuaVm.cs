using System.Collections.Concurrent;
using System.Text;
using Engine.Lua.Binding;
using KeraLua;

namespace Engine.Lua;

/// <summary>
/// One Lua 5.4 interpreter for downloaded scripts: the standard libraries behind a sandbox, the Lua 5.3 shims,
/// the binder (the global <c>CS</c> and every script-visible type), a host loader and the built-in native modules.
/// Every call into Lua is protected; no script error ends the process. Use it from the thread that created it.
/// </summary>
public sealed partial class LuaVm : IDisposable
{
    private readonly LuaState _state;
    private readonly int _threadId;
    private readonly ConcurrentQueue<int> _releases = new();
    private readonly int _tracebackRef;
    private readonly int _getRef;
    private readonly IntPtr _pool;

    /// <summary>A VM that reaches no C# type but its own modules.</summary>
    public LuaVm()
        : this(new ScriptTypeRegistry())
    {
    }

    /// <summary>Creates the interpreter and freezes <paramref name="types"/>: register every type before this.</summary>
    public LuaVm(ScriptTypeRegistry types)
    {
        ArgumentNullException.ThrowIfNull(types);
        types.Freeze();
        Types = types;
        _threadId = Environment.CurrentManagedThreadId;
        ObjectTranslator.LoadNatives();
        _pool = Interop.LuaTrampoline.CreatePool();
        _state = new LuaState(Interop.LuaTrampoline.Allocator, _pool) { Encoding = Encoding.UTF8 };
        _state.OpenLibs();
        (_tracebackRef, _getRef) = RunBootstrap();
        Translator = new ObjectTranslator(this, _state, types);
        Translator.InstallCsTable(_state);
        InstallGuard();
    }

    public ScriptTypeRegistry Types { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>Kilobytes the interpreter has allocated.</summary>
    public int MemoryKilobytes
    {
        get
        {
            Enter();
            return _state.GarbageCollector(LuaGC.Count, 0);
        }
    }

    internal LuaState State => _state;

    internal ObjectTranslator Translator { get; }

    /// <summary>Runs a full garbage collection (tests of release paths; the host never needs it).</summary>
    public void CollectGarbage()
    {
        Enter();
        _state.GarbageCollector(LuaGC.Collect, 0);
        DrainReleases();
    }

    /// <summary>Closes the interpreter; every reference and delegate made from it stops working.</summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        CheckThread();
        _watchdog.Dispose();
        // Close first: the finalizers of bound userdata still need the binder.
        _state.Close();
        Interop.LuaTrampoline.DestroyPool(_pool);
        IsDisposed = true;
        Translator.Dispose();
    }

    /// <summary>Registry entries that hold a value (tests of the release paths; freed refs hold free-list integers).</summary>
    internal int CountRegistryEntries()
    {
        BeginRaw(out var top);
        var count = 0;
        _state.PushNil();
        while (_state.Next((int)LuaRegistry.Index))
        {
            if (_state.Type(-1) != LuaType.Number)
            {
                count++;
            }
            _state.Pop(1);
        }
        _state.SetTop(top);
        return count;
    }

    /// <summary>Releases a registry reference now (main thread) or on the next call (any other thread).</summary>
    internal void Release(int reference)
    {
        if (IsDisposed)
        {
            return;
        }
        if (Environment.CurrentManagedThreadId == _threadId)
        {
            _state.Unref(LuaRegistry.Index, reference);
        }
        else
        {
            _releases.Enqueue(reference);
        }
    }

    /// <summary>From a finalizer: the reference is released by the next call on the main thread.</summary>
    internal void QueueRelease(int reference)
    {
        if (!IsDisposed)
        {
            _releases.Enqueue(reference);
        }
    }

    /// <summary>Checks thread and state before the interpreter is touched, and releases queued references.</summary>
    internal void Enter()
    {
        CheckThread();
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (!_releases.IsEmpty)
        {
            DrainReleases();
        }
    }

    private void DrainReleases()
    {
        while (_releases.TryDequeue(out var reference))
        {
            _state.Unref(LuaRegistry.Index, reference);
        }
    }

    private void CheckThread()
    {
        if (Environment.CurrentManagedThreadId != _threadId)
        {
            throw new InvalidOperationException(
                "the Lua VM can only be used on the thread that created it; post the work to the main thread first");
        }
    }

    private (int Traceback, int Get) RunBootstrap()
    {
        using var stream = typeof(LuaVm).Assembly.GetManifestResourceStream("Engine.Lua.Bootstrap.lua")
                           ?? throw new InvalidOperationException("the Lua bootstrap resource is missing");
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        if (_state.LoadBuffer(memory.ToArray(), "=bootstrap", "t") != LuaStatus.OK)
        {
            throw new InvalidOperationException("bootstrap: " + _state.ToString(-1, false));
        }
        _state.NewTable();
        _state.PushCFunction(_write);
        _state.SetField(-2, "write");
        _state.PushLightUserData(Thunks.FailSentinel);
        _state.SetField(-2, "fail");
        if (_state.PCall(1, 1, 0) != LuaStatus.OK)
        {
            throw new InvalidOperationException("bootstrap: " + _state.ToString(-1, false));
        }
        // C code everywhere (modules included) finds the wrappers under fixed registry keys.
        foreach (var (field, key) in new[]
                 {
                     ("wrap", LuaWrappers.WrapKey), ("raiser", LuaWrappers.RaiserKey), ("ffi_open", LuaWrappers.FfiKey),
                     ("readonly", LuaWrappers.ReadOnlyKey), ("install_guard", GuardKey),
                 })
        {
            _state.GetField(-1, field);
            _state.SetField((int)LuaRegistry.Index, key);
        }
        _state.GetField(-1, "traceback");
        var traceback = _state.Ref(LuaRegistry.Index);
        _state.GetField(-1, "get");
        var get = _state.Ref(LuaRegistry.Index);
        _state.Pop(1);
        return (traceback, get);
    }
}
