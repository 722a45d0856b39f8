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
