using KeraLua;

namespace Engine.Lua;

/// <summary>A Lua table held from C# (a script component's table, for example). Main thread only.</summary>
public sealed class LuaTableRef : LuaRef
{
    internal LuaTableRef(LuaVm vm, int reference)
        : base(vm, reference)
    {
    }

    /// <summary>t[key] with metamethods (a class table behind __index counts), under pcall.</summary>
    public object? Get(string key)
    {
        var vm = Vm;
        var top = vm.ProtectedGet(this, key);
        try
        {
            return vm.Translator.ToClr(vm.State, -1);
        }
        finally
        {
            vm.State.SetTop(top);
        }
    }

    /// <summary>The function at t[key] (metamethods count), or null when the value is not a function.</summary>
    public LuaFunctionRef? GetFunction(string key)
    {
        var vm = Vm;
        var top = vm.ProtectedGet(this, key);
        var function = vm.State.Type(-1) == LuaType.Function ? vm.Translator.CreateFunctionRef(vm.State, -1) : null;
        vm.State.SetTop(top);
        return function;
    }

    /// <summary>rawset(t, key, value).</summary>
    public void Set(string key, object? value)
    {
        var vm = Vm;
        vm.BeginRaw(out var top);
        var s = vm.State;
        Push(s);
        s.PushString(key);
        vm.Translator.PushObject(s, value);
        s.RawSet(-3);
        s.SetTop(top);
    }

    /// <summary>rawget(t, index) for array parts.</summary>
    public object? Get(long index)
    {
        var vm = Vm;
        vm.BeginRaw(out var top);
        var s = vm.State;
        Push(s);
        s.RawGetInteger(-1, index);
        var value = vm.Translator.ToClr(s, -1);
        s.SetTop(top);
        return value;
    }

    /// <summary>
    /// The pairs whose key and value are both Lua strings, read raw in the order <c>next</c> gives;
    /// <paramref name="skipped"/> counts the other pairs (numbers, tables, functions, ...).
    /// </summary>
    public List<KeyValuePair<string, string>> StringPairs(out int skipped)
    {
        var vm = Vm;
        vm.BeginRaw(out var top);
        var s = vm.State;
        var pairs = new List<KeyValuePair<string, string>>();
        skipped = 0;
        Push(s);
        s.PushNil();
        while (s.Next(-2))
        {
            // Only strings are read as text: converting a number key in place would break the traversal.
            if (s.Type(-2) == LuaType.String && s.Type(-1) == LuaType.String)
            {
                pairs.Add(new KeyValuePair<string, string>(s.ToString(-2, false), s.ToString(-1, false)));
            }
            else
            {
                skipped++;
            }
            s.Pop(1);
        }
        s.SetTop(top);
        return pairs;
    }

    /// <summary>#t without metamethods.</summary>
    public int RawLength
    {
        get
        {
            var vm = Vm;
            vm.BeginRaw(out var top);
            Push(vm.State);
            var length = vm.State.RawLen(-1);
            vm.State.SetTop(top);
            return length;
        }
    }
}
