/*
 * Makes .NET delegates that run a Lua function when invoked. Create fetches the factory for the
 * delegate type, compiling it through Build on first use, and applies it to the function. The
 * compiled factory holds no Lua state of its own, so one serves every function and VM; each
 * delegate it returns closes over the function it was given.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine.Lua.Binding;

/// <summary>
/// Turns a Lua function into a delegate of any type. Per delegate type one factory is compiled with
/// System.Linq.Expressions (a lambda that boxes the arguments and calls the function through pcall).
/// </summary>
internal static class DelegateFactory
{
    private static readonly ConcurrentDictionary<Type, Func<LuaFunctionRef, Delegate>> _factories = new();

    private static readonly MethodInfo _callForDelegate =
        typeof(LuaFunctionRef).GetMethod(nameof(LuaFunctionRef.CallForDelegate), BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static Delegate Create(Type delegateType, LuaFunctionRef function)
    {
        var result = _factories.GetOrAdd(delegateType, Build)(function);
        // Done per delegate, outside the cached factory, because the pair belongs to the VM that
        // owns this function.
        function.Vm.Translator.RememberSource(result, function);
        return result;
    }

    /// <summary>
    /// For Func&lt;int, string&gt; the result amounts to function =&gt; a =&gt;
    /// (string)function.CallForDelegate(new object[] { a }, typeof(string)).
    /// </summary>
    private static Func<LuaFunctionRef, Delegate> Build(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke") ?? throw new ArgumentException($"{delegateType} has no Invoke", nameof(delegateType));
        var parameters = invoke.GetParameters();
        if (parameters.Any(p => p.ParameterType.IsByRef) || !ScriptTypeRegistry.IsBindable(invoke))
        {
            // The refusal is itself a factory, so it is cached like any other and throws on each
            // Create instead of analysing the signature again.
            return _ => throw new NotSupportedException(
                $"a Lua function cannot become a {ScriptNames.TypeName(delegateType)}: ref, out and pointer parameters are not supported");
        }
        var function = Expression.Parameter(typeof(LuaFunctionRef), "function");
        var args = parameters.Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var boxed = Expression.NewArrayInit(typeof(object), args.Select(a => Expression.Convert(a, typeof(object))));
        Expression body = Expression.Call(function, _callForDelegate, boxed, Expression.Constant(invoke.ReturnType, typeof(Type)));
        // A void delegate drops the returned object. Otherwise the cast unboxes, so
        // CallForDelegate must hand back a box that fits the return type it was passed.
        body = invoke.ReturnType == typeof(void)
            ? Expression.Block(typeof(void), body)
            : Expression.Convert(body, invoke.ReturnType);
        var inner = Expression.Lambda(delegateType, body, args);
        var outer = Expression.Lambda<Func<LuaFunctionRef, Delegate>>(Expression.Convert(inner, typeof(Delegate)), function);
        return outer.Compile();
    }
}
