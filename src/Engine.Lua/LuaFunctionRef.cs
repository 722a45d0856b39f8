using Engine.Lua.Binding;
using KeraLua;

namespace Engine.Lua;

/// <summary>
/// A Lua function held from C#. Each call runs under pcall with a traceback handler, so a script error comes back
/// as a <see cref="LuaScriptException"/> carrying the Lua traceback. Main thread only.
/// </summary>
public sealed class LuaFunctionRef : LuaRef
{
    internal LuaFunctionRef(LuaVm vm, int reference)
        : base(vm, reference)
    {
    }

    public void Invoke()
    {
        var vm = Vm;
        var handler = vm.BeginCall(out var top);
        vm.State.RawGetInteger(LuaRegistry.Index, Reference);
        vm.EndCall(vm.ProtectedCall(0, 0, handler), top);
    }

    public void Invoke(bool value)
    {
        var vm = Vm;
        var handler = vm.BeginCall(out var top);
        vm.State.RawGetInteger(LuaRegistry.Index, Reference);
        vm.State.PushBoolean(value);
        vm.EndCall(vm.ProtectedCall(1, 0, handler), top);
    }

    public void Invoke(long value)
    {
        var vm = Vm;
        var handler = vm.BeginCall(out var top);
        vm.State.RawGetInteger(LuaRegistry.Index, Reference);
        vm.State.PushInteger(value);
        vm.EndCall(vm.ProtectedCall(1, 0, handler), top);
    }

    /// <summary>Calls with one Lua float (the per-frame delta time, for example).</summary>
    public void Invoke(double value)
    {
        var vm = Vm;
        var handler = vm.BeginCall(out var top);
        vm.State.RawGetInteger(LuaRegistry.Index, Reference);
        vm.State.PushNumber(value);
        vm.EndCall(vm.ProtectedCall(1, 0, handler), top);
    }

    public void Invoke(string? value)
    {
        var vm = Vm;
        var handler = vm.BeginCall(out var top);
        vm.State.RawGetInteger(LuaRegistry.Index, Reference);
        ValuePusher.PushString(vm.State, value);
        vm.EndCall(vm.ProtectedCall(1, 0, handler), top);
    }

    /// <summary>Calls with any arguments (byte[] arrives as a Lua string) and returns every result.</summary>
    public object?[] Call(params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var vm = Vm;
        var s = vm.State;
        var handler = vm.BeginCall(out var top);
        if (!s.CheckStack(args.Length + 2))
        {
            s.SetTop(top);
            throw new InvalidOperationException("too many arguments for the Lua stack");
        }
        s.RawGetInteger(LuaRegistry.Index, Reference);
        foreach (var arg in args)
        {
            vm.Translator.PushObject(s, arg);
        }
        var status = vm.ProtectedCall(args.Length, -1, handler);
        return vm.Results(status, top);
    }

    /// <summary>Makes a delegate of type <typeparamref name="T"/> that calls this function.</summary>
    public T ToDelegate<T>()
        where T : Delegate => (T)DelegateFactory.Create(typeof(T), this);

    // The body of every delegate made from a Lua function.
    internal object? CallForDelegate(object?[] args, Type returnType)
    {
        var vm = Vm;
        var s = vm.State;
        var handler = vm.BeginCall(out var top);
        if (!s.CheckStack(args.Length + 2))
        {
            s.SetTop(top);
            throw new InvalidOperationException("too many arguments for the Lua stack");
        }
        s.RawGetInteger(LuaRegistry.Index, Reference);
        foreach (var arg in args)
        {
            vm.Translator.PushObject(s, arg);
        }
        var status = vm.ProtectedCall(args.Length, returnType == typeof(void) ? 0 : 1, handler);
        if (status != LuaStatus.OK)
        {
            throw vm.ErrorFrom(status, top);
        }
        if (returnType == typeof(void))
        {
            s.SetTop(top);
            return null;
        }
        try
        {
            var isNil = s.IsNoneOrNil(top + 2);
            return isNil && returnType.IsValueType && Nullable.GetUnderlyingType(returnType) is null
                ? Activator.CreateInstance(returnType)
                : ArgReader.Convert(ArgType.Of(returnType), s, vm.Translator, top + 2);
        }
        catch (ScriptArgumentException e)
        {
            throw new LuaScriptException($"the Lua function returned a value that is not a {ScriptNames.TypeName(returnType)}: {e.Message}");
        }
        finally
        {
            s.SetTop(top);
        }
    }
}
