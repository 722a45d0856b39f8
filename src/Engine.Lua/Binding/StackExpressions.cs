using System.Linq.Expressions;
using System.Reflection;

namespace Engine.Lua.Binding;

/// <summary>Expression pieces shared by the compiled invokers and accessors: typed stack reads and pushes.</summary>
internal static class StackExpressions
{
    /// <summary>
    /// Every reader listed here is called with (s, idx) only. ReadBytes also takes the translator,
    /// so byte[] is left out and handled in Read.
    /// </summary>
    private static readonly Dictionary<Type, string> _readers = new()
    {
        [typeof(bool)] = nameof(ArgReader.ReadBoolean),
        [typeof(sbyte)] = nameof(ArgReader.ReadSByte),
        [typeof(byte)] = nameof(ArgReader.ReadByte),
        [typeof(short)] = nameof(ArgReader.ReadInt16),
        [typeof(ushort)] = nameof(ArgReader.ReadUInt16),
        [typeof(int)] = nameof(ArgReader.ReadInt32),
        [typeof(uint)] = nameof(ArgReader.ReadUInt32),
        [typeof(long)] = nameof(ArgReader.ReadInt64),
        [typeof(ulong)] = nameof(ArgReader.ReadUInt64),
        [typeof(char)] = nameof(ArgReader.ReadChar),
        [typeof(float)] = nameof(ArgReader.ReadSingle),
        [typeof(double)] = nameof(ArgReader.ReadDouble),
        [typeof(decimal)] = nameof(ArgReader.ReadDecimal),
        [typeof(string)] = nameof(ArgReader.ReadString),
    };

    /// <summary>
    /// Every pusher listed here is called with (s, value), and its parameter must accept the key
    /// type, since Expression.Call checks argument types when the tree is built.
    /// </summary>
    private static readonly Dictionary<Type, string> _pushers = new()
    {
        [typeof(bool)] = nameof(ValuePusher.PushBoolean),
        [typeof(sbyte)] = nameof(ValuePusher.PushSByte),
        [typeof(byte)] = nameof(ValuePusher.PushByte),
        [typeof(short)] = nameof(ValuePusher.PushInt16),
        [typeof(ushort)] = nameof(ValuePusher.PushUInt16),
        [typeof(int)] = nameof(ValuePusher.PushInt32),
        [typeof(uint)] = nameof(ValuePusher.PushUInt32),
        [typeof(long)] = nameof(ValuePusher.PushInt64),
        [typeof(ulong)] = nameof(ValuePusher.PushUInt64),
        [typeof(char)] = nameof(ValuePusher.PushChar),
        [typeof(float)] = nameof(ValuePusher.PushSingle),
        [typeof(double)] = nameof(ValuePusher.PushDouble),
        [typeof(decimal)] = nameof(ValuePusher.PushDecimal),
        [typeof(string)] = nameof(ValuePusher.PushString),
        [typeof(byte[])] = nameof(ValuePusher.PushBytes),
    };

    /// <summary>An expression that reads a value of <paramref name="type"/> at stack index <paramref name="idx"/>.</summary>
    public static Expression Read(Type type, Expression s, Expression t, Expression idx)
    {
        if (_readers.TryGetValue(type, out var name))
        {
            return Expression.Call(Method(typeof(ArgReader), name), s, idx);
        }
        if (type == typeof(byte[]))
        {
            return Expression.Call(Method(typeof(ArgReader), nameof(ArgReader.ReadBytes)), s, t, idx);
        }
        if (type.IsEnum)
        {
            return Expression.Call(Method(typeof(ArgReader), nameof(ArgReader.ReadEnum)).MakeGenericMethod(type), s, idx);
        }
        if (InlineValue.IsInline(type))
        {
            return Expression.Call(InlineMethod(type, nameof(InlineValue<int>.Read)), s, t, idx);
        }
        return Expression.Call(Method(typeof(ArgReader), nameof(ArgReader.ReadValue)).MakeGenericMethod(type), s, t, idx);
    }

    /// <summary>An expression that pushes <paramref name="value"/> (of its static type) and yields nothing.</summary>
    public static Expression Push(Expression value, Expression s, Expression t)
    {
        var type = value.Type;
        if (_pushers.TryGetValue(type, out var name))
        {
            return Expression.Call(Method(typeof(ValuePusher), name), s, value);
        }
        if (type.IsEnum)
        {
            return Expression.Call(Method(typeof(ValuePusher), nameof(ValuePusher.PushEnum)).MakeGenericMethod(type), s, value);
        }
        if (InlineValue.IsInline(type))
        {
            return Expression.Call(InlineMethod(type, nameof(InlineValue<int>.Push)), s, t, value);
        }
        return Expression.Call(Method(typeof(ValuePusher), nameof(ValuePusher.PushValue)).MakeGenericMethod(type), s, t, value);
    }

    /// <summary>The target object at <paramref name="idx"/> as <paramref name="type"/>; value types are unboxed in place.</summary>
    public static Expression Target(Type type, Expression s, Expression t, Expression idx)
    {
        // The common case stays inline: the slot lookup, one isinst, and the alive test only for engine objects.
        var raw = Expression.Variable(typeof(object), "raw");
        // The assignment doubles as the operand of the type test, so the lookup runs once and raw
        // is set before the true branch reads it.
        var read = Expression.Assign(raw, Expression.Call(Method(typeof(ArgReader), nameof(ArgReader.TargetObject)), s, t, idx));
        // Evaluated only when the type test fails, which includes null. The constant is typed as
        // Type explicitly, because its runtime class is a subclass of Type.
        var slow = Expression.Call(Method(typeof(ArgReader), nameof(ArgReader.ReadTarget)), s, t, idx, Expression.Constant(type, typeof(Type)));
        Expression checkedObject = Expression.Condition(Expression.TypeIs(read, type), raw, slow);
        // Decided while building, so unrelated types pay nothing per call. The second test covers
        // bases of EngineObject: a target declared as object may still hold an engine object.
        // CheckAlive wraps both branches, fast and slow.
        if (typeof(Engine.Core.EngineObject).IsAssignableFrom(type) || type.IsAssignableFrom(typeof(Engine.Core.EngineObject)))
        {
            checkedObject = Expression.Call(Method(typeof(ArgReader), nameof(ArgReader.CheckAlive)), checkedObject);
        }
        return Expression.Block(new[] { raw }, Cast(checkedObject, type));
    }

    /// <summary>
    /// The target of an inline struct, copied into <paramref name="local"/>; <paramref name="writeBack"/> stores it
    /// back after a call that may change it (null when the method or the struct is readonly).
    /// </summary>
    public static Expression InlineTarget(Type type, Expression s, Expression t, Expression idx, ParameterExpression local, bool mayChange, out Expression? writeBack)
    {
        writeBack = mayChange ? Expression.Call(InlineMethod(type, nameof(InlineValue<int>.WriteBack)), s, t, idx, local) : null;
        return Expression.Assign(local, Expression.Call(InlineMethod(type, nameof(InlineValue<int>.ReadTarget)), s, t, idx));
    }

    /// <summary>An object expression as <paramref name="type"/>: unbox (in place, so field stores reach the box) or cast.</summary>
    public static Expression Cast(Expression obj, Type type) =>
        type.IsValueType ? Expression.Unbox(obj, type) : Expression.Convert(obj, type);

    private static MethodInfo InlineMethod(Type type, string name) =>
        typeof(InlineValue<>).MakeGenericType(type).GetMethod(name, BindingFlags.Public | BindingFlags.Static)
        ?? throw new MissingMethodException("InlineValue", name);

    /// <summary>
    /// Looks up by name alone, so a helper's name must be unique among the static methods of its
    /// owner; GetMethod throws on an ambiguous match. A generic helper comes back open, and the
    /// caller closes it with MakeGenericMethod.
    /// </summary>
    public static MethodInfo Method(Type owner, string name) =>
        owner.GetMethod(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)
        ?? throw new MissingMethodException(owner.Name, name);
}
