/*
 * Builds delegates that read their arguments from the Lua stack, call one .NET method, constructor
 * or event accessor, and push the results. Build and BuildEvent look in a shared cache and compile
 * on a miss; the nodes for reading and pushing come from StackExpressions. In a compiled delegate,
 * start is the stack index of the first value, which is the target object for instance members,
 * and top is that of the last argument. The int it returns counts the values it pushed. State and
 * translator are parameters rather than captured constants, so one delegate can serve several VMs.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using KeraLua;

namespace Engine.Lua.Binding;

/// <summary>
/// Compiles one overload into an <see cref="OverloadInvoker"/> with System.Linq.Expressions: typed reads of each
/// argument, the call, typed pushes of the result and of out/ref values. Cached per method for every VM.
/// </summary>
internal static class InvokerBuilder
{
    /// <summary>
    /// A struct's zero constructor is keyed by the type itself, other entries by their method,
    /// constructor or event. Threads that race may compile the same member twice, but GetOrAdd
    /// stores one delegate and gives it to both.
    /// </summary>
    private static readonly ConcurrentDictionary<(MemberInfo, Type?), OverloadInvoker> _cache = new();

    /// <summary>A method or constructor. <paramref name="structType"/> alone (method null) is a struct's zero constructor.</summary>
    public static OverloadInvoker Build(MethodBase? method, Type? structType = null) =>
        _cache.GetOrAdd(((MemberInfo?)method ?? structType!, structType), _ => Compile(method, structType));

    /// <summary>An event: "+" adds the handler, "-" removes it (the same Lua function gives the same delegate).</summary>
    public static OverloadInvoker BuildEvent(EventInfo ev) => _cache.GetOrAdd((ev, null), _ => CompileEvent(ev));

    /// <summary>True for "+", false for "-"; anything else is a bad first argument.</summary>
    internal static bool IsEventAdd(LuaState s, int idx) => ArgReader.ReadString(s, idx) switch
    {
        "+" => true,
        "-" => false,
        var op => throw new ScriptArgumentException(idx, $"'+' or '-' expected, got {(op is null ? "nil" : "'" + op + "'")}"),
    };

    /// <summary>
    /// For an instance event with start 2, the object is at 2, the operator at 3 and the handler at
    /// 4; a static event has the operator at 2 and the handler at 3.
    /// </summary>
    private static OverloadInvoker CompileEvent(EventInfo ev)
    {
        var s = Expression.Parameter(typeof(LuaState), "s");
        var t = Expression.Parameter(typeof(ObjectTranslator), "t");
        var start = Expression.Parameter(typeof(int), "start");
        var top = Expression.Parameter(typeof(int), "top");
        var add = ev.AddMethod!;
        var handlerType = ev.EventHandlerType!;
        var target = add.IsStatic ? null : StackExpressions.Target(ev.DeclaringType!, s, t, start);
        Expression first = add.IsStatic ? start : Expression.Add(start, Expression.Constant(1));
        var second = Expression.Add(first, Expression.Constant(1));
        var isAdd = Expression.Variable(typeof(bool), "isAdd");
        var handler = Expression.Variable(handlerType, "handler");
        // The operator is read first, so a bad one throws before the Lua function is turned into a
        // delegate. The target node sits in both branches and is evaluated in the one taken, after
        // both arguments are read.
        var body = Expression.Block(typeof(int), new[] { isAdd, handler },
            Expression.Assign(isAdd, Expression.Call(StackExpressions.Method(typeof(InvokerBuilder), nameof(IsEventAdd)), s, first)),
            Expression.Assign(handler, StackExpressions.Read(handlerType, s, t, second)),
            Expression.IfThenElse(isAdd, Expression.Call(target, add, handler), Expression.Call(target, ev.RemoveMethod!, handler)),
            Expression.Constant(0));
        return Expression.Lambda<OverloadInvoker>(body, s, t, start, top).Compile();
    }

    private static OverloadInvoker Compile(MethodBase? method, Type? structType)
    {
        var s = Expression.Parameter(typeof(LuaState), "s");
        var t = Expression.Parameter(typeof(ObjectTranslator), "t");
        var start = Expression.Parameter(typeof(int), "start");
        var top = Expression.Parameter(typeof(int), "top");
        if (method is null)
        {
            // New without a constructor gives the zero value. An inline struct is pushed under its
            // own type; any other is boxed first, so Push receives an object.
            Expression made = Expression.New(structType!);
            var zero = Expression.Block(StackExpressions.Push(InlineValue.IsInline(structType!) ? made : Expression.Convert(made, typeof(object)), s, t), Expression.Constant(1));
            return Expression.Lambda<OverloadInvoker>(zero, s, t, start, top).Compile();
        }
        // A constructor also reports IsStatic as false, yet no target precedes its arguments.
        var isInstance = !method.IsStatic && method is MethodInfo;
        var variables = new List<ParameterExpression>();
        var body = new List<Expression>();
        Expression? target = null;
        Expression? writeBack = null;
        Expression first = start;
        if (isInstance)
        {
            var declaring = method.DeclaringType!;
            if (InlineValue.IsInline(declaring))
            {
                // The struct is copied out of its userdata; a method that may change it stores it back.
                var local = Expression.Variable(declaring, "target");
                variables.Add(local);
                // A readonly struct or a readonly method cannot alter the copy, so there is
                // nothing to store back.
                var mayChange = !declaring.IsDefined(typeof(System.Runtime.CompilerServices.IsReadOnlyAttribute), false) &&
                                !method.IsDefined(typeof(System.Runtime.CompilerServices.IsReadOnlyAttribute), false);
                body.Add(StackExpressions.InlineTarget(declaring, s, t, start, local, mayChange, out writeBack));
                target = local;
            }
            else
            {
                target = StackExpressions.Target(declaring, s, t, start);
            }
            first = Expression.Add(start, Expression.Constant(1));
        }
        var parameters = method.GetParameters();
        var args = new Expression[parameters.Length];
        var byRefs = new List<ParameterExpression>();
        // Counts the parameters that consume a Lua argument. For (int a, out int b, int c) with
        // first at 2, a reads slot 2 and c reads slot 3.
        var position = 0;
        for (var i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            // out parameters take no stack slot: the Lua arguments fill the other parameters in order.
            var idx = Expression.Add(first, Expression.Constant(p.IsOut ? 0 : position++));
            // Variables and reads need the plain type, int rather than a reference to int.
            var type = p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType;
            Expression read;
            if (p.IsDefined(typeof(ParamArrayAttribute), false))
            {
                // Takes the slots from idx to top. With idx 4 and top 3 there are none, and the
                // method gets an empty array.
                var readParams = StackExpressions.Method(typeof(ArgReader), nameof(ArgReader.ReadParams)).MakeGenericMethod(type.GetElementType()!);
                read = Expression.Call(readParams, s, t, idx, top);
            }
            else if (p.IsOut)
            {
                read = Expression.Default(type);
            }
            else
            {
                read = StackExpressions.Read(type, s, t, idx);
                if (p.IsOptional)
                {
                    // Tested on each call, since the argument count varies. A slot past top takes
                    // the default; an explicit nil lies within top and still goes through the
                    // read.
                    read = Expression.Condition(Expression.LessThanOrEqual(idx, top), read, DefaultOf(p, type));
                }
            }
            if (p.ParameterType.IsByRef)
            {
                // A by-ref argument needs a variable the callee can write to, and its value is
                // pushed after the call. These reads run as statements of their own, ahead of the
                // arguments that are read inside the call node.
                var local = Expression.Variable(type, p.Name);
                variables.Add(local);
                body.Add(Expression.Assign(local, read));
                byRefs.Add(local);
                args[i] = local;
            }
            else
            {
                args[i] = read;
            }
        }
        Expression call = method switch
        {
            ConstructorInfo ctor => Expression.New(ctor, args),
            MethodInfo info => Expression.Call(target, info, args),
            _ => throw new ArgumentException("unsupported member", nameof(method)),
        };
        var count = 0;
        if (call.Type != typeof(void))
        {
            // Matches the zero constructor above: a newly made struct that is not kept inline is
            // pushed as an object.
            var boxedStruct = method is ConstructorInfo && call.Type.IsValueType && !InlineValue.IsInline(call.Type);
            body.Add(StackExpressions.Push(boxedStruct ? Expression.Convert(call, typeof(object)) : call, s, t));
            count++;
        }
        else
        {
            body.Add(call);
        }
        if (writeBack is not null)
        {
            // Has to follow the call, which changes the local copy. If the call throws, this step
            // is not reached and the userdata keeps its old value.
            body.Add(writeBack);
        }
        foreach (var local in byRefs)
        {
            // By-ref values follow the return value in declaration order: bool F(out int a, ref
            // int b) pushes the bool, a and b, and returns 3.
            body.Add(StackExpressions.Push(local, s, t));
            count++;
        }
        body.Add(Expression.Constant(count));
        var lambda = Expression.Lambda<OverloadInvoker>(Expression.Block(typeof(int), variables, body), s, t, start, top);
        return lambda.Compile();
    }

    /// <summary>
    /// Gives the declared default as a constant of exactly the parameter's type, because
    /// Expression.Constant throws when value and type do not match.
    /// </summary>
    private static Expression DefaultOf(ParameterInfo p, Type type)
    {
        var value = p.DefaultValue;
        // DBNull and Missing mark an optional parameter that declares no default value; it gets
        // the zero value of its type, as a null default does.
        if (value is null || value is DBNull || value is Missing)
        {
            return Expression.Default(type);
        }
        if (type.IsEnum)
        {
            value = Enum.ToObject(type, value);
        }
        else if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            // Boxing never yields a Nullable, so the constant is made in the inner type and lifted
            // by a conversion: for int? with default 5, an int 5 converted to int?.
            return Expression.Convert(Expression.Constant(System.Convert.ChangeType(value, inner, System.Globalization.CultureInfo.InvariantCulture), inner), type);
        }
        else if (value.GetType() != type && type.IsPrimitive)
        {
            value = System.Convert.ChangeType(value, type, System.Globalization.CultureInfo.InvariantCulture);
        }
        return Expression.Constant(value, type);
    }
}
