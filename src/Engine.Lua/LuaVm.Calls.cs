using System.Text;
using KeraLua;

namespace Engine.Lua;

public sealed partial class LuaVm
{
    private const string TracebackMarker = "\nstack traceback:";

    /// <summary>
    /// Runs a chunk of Lua source and returns its results. The chunk name is used as given ("=name" for a literal
    /// name, "@file" for a file name, anything else shows as [string "..."]). Binary chunks are refused.
    /// </summary>
    public object?[] DoString(string chunk, string chunkName = "chunk")
    {
        ArgumentNullException.ThrowIfNull(chunk);
        return DoBuffer(Encoding.UTF8.GetBytes(chunk), chunkName);
    }

    /// <summary>Runs a chunk given as bytes (source text only).</summary>
    public object?[] DoBuffer(byte[] chunk, string chunkName)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        ArgumentNullException.ThrowIfNull(chunkName);
        var handler = BeginCall(out var top);
        var status = _state.LoadBuffer(chunk, chunkName, "t");
        if (status != LuaStatus.OK)
        {
            throw ErrorFrom(status, top);
        }
        return Results(ProtectedCall(0, -1, handler), top);
    }

    /// <summary>The global function <paramref name="name"/> (read raw), or null when the global is not a function.</summary>
    public LuaFunctionRef? GetFunction(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        BeginRaw(out var top);
        _state.PushGlobalTable();
        _state.PushString(name);
        var function = _state.RawGet(-2) == LuaType.Function ? Translator.CreateFunctionRef(_state, -1) : null;
        _state.SetTop(top);
        return function;
    }

    /// <summary>The global <paramref name="name"/> as a C# value (read raw; see <see cref="LuaFunctionRef"/> for the mapping).</summary>
    public object? GetGlobal(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        BeginRaw(out var top);
        _state.PushGlobalTable();
        _state.PushString(name);
        _state.RawGet(-2);
        var value = Translator.ToClr(_state, -1);
        _state.SetTop(top);
        return value;
    }

    /// <summary>Sets a global (raw): C# objects of visible types arrive as userdata, byte[] as strings.</summary>
    public void SetGlobal(string name, object? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        BeginRaw(out var top);
        _state.PushGlobalTable();
        _state.PushString(name);
        Translator.PushObject(_state, value);
        _state.RawSet(-3);
        _state.SetTop(top);
    }

    /// <summary>A new empty table.</summary>
    public LuaTableRef NewTable()
    {
        BeginRaw(out var top);
        _state.NewTable();
        var table = Translator.CreateTableRef(_state, -1);
        _state.SetTop(top);
        return table;
    }

    /// <summary>Starts a protected call: pushes the traceback handler and returns its index.</summary>
    internal int BeginCall(out int top)
    {
        Enter();
        top = _state.GetTop();
        _state.RawGetInteger(LuaRegistry.Index, _tracebackRef);
        return top + 1;
    }

    /// <summary>
    /// lua_pcall with the time guard: the outermost call into Lua starts the clock that <see cref="CallTimeLimit"/>
    /// is measured on, so a callback into C# that calls Lua again shares its caller's time.
    /// </summary>
    internal LuaStatus ProtectedCall(int arguments, int results, int handler)
    {
        _watchdog.Begin();
        try
        {
            return _state.PCall(arguments, results, handler);
        }
        finally
        {
            if (_watchdog.End())
            {
                ReleaseCoroutines();
            }
        }
    }

    internal void BeginRaw(out int top)
    {
        Enter();
        top = _state.GetTop();
    }

    internal void EndCall(LuaStatus status, int top)
    {
        if (status != LuaStatus.OK)
        {
            throw ErrorFrom(status, top);
        }
        _state.SetTop(top);
    }

    /// <summary>The results above the handler as C# values; the stack is restored to <paramref name="top"/>.</summary>
    internal object?[] Results(LuaStatus status, int top)
    {
        if (status != LuaStatus.OK)
        {
            throw ErrorFrom(status, top);
        }
        var count = _state.GetTop() - (top + 1);
        var results = count == 0 ? Array.Empty<object?>() : new object?[count];
        for (var i = 0; i < count; i++)
        {
            results[i] = Translator.ToClr(_state, top + 2 + i);
        }
        _state.SetTop(top);
        return results;
    }

    /// <summary>The error on top of the stack as an exception (message and traceback); restores the stack.</summary>
    internal LuaScriptException ErrorFrom(LuaStatus status, int top)
    {
        var text = _state.Type(-1) == LuaType.String ? _state.ToString(-1, false)
            : status == LuaStatus.ErrMem ? "not enough memory"
            : "(error object is a " + _state.TypeName(_state.Type(-1)) + " value)";
        _state.SetTop(top);
        var marker = text.IndexOf(TracebackMarker, StringComparison.Ordinal);
        return marker < 0
            ? new LuaScriptException(text, string.Empty)
            : new LuaScriptException(text[..marker], text[(marker + 1)..]);
    }

    /// <summary>Pushes t[key] (with metamethods, under pcall) and returns the stack top to restore afterwards.</summary>
    internal int ProtectedGet(LuaTableRef table, string key)
    {
        var handler = BeginCall(out var top);
        _state.RawGetInteger(LuaRegistry.Index, _getRef);
        table.Push(_state);
        _state.PushString(key);
        var status = ProtectedCall(2, 1, handler);
        if (status != LuaStatus.OK)
        {
            throw ErrorFrom(status, top);
        }
        return top;
    }
}
