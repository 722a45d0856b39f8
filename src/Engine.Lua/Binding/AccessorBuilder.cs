/*
 * Builds expression trees for reading and writing a member and compiles them into delegates, so
 * reflection is paid for once per accessor and not on each access. StackExpressions supplies the
 * parts that cast the target, push a value and read one. CanWrite tells whether a member may be
 * given to Setter.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using KeraLua;

namespace Engine.Lua.Binding;

/// <summary>Compiles property and field accessors that move values straight between the Lua stack and the member.</summary>
internal static class AccessorBuilder
{
    /// <summary>
    /// Only a public setter counts, since GetSetMethod skips the others. Const, readonly and
    /// init-only members are refused, and so are the fields of a readonly struct.
    /// </summary>
    public static bool CanWrite(MemberInfo member) => member switch
    {
        FieldInfo f => !f.IsInitOnly && !f.IsLiteral && !(f.DeclaringType?.IsValueType == true && IsReadOnlyStruct(f.DeclaringType)),
        PropertyInfo p => p.GetSetMethod() is { } setter && !IsInitOnly(setter),
        _ => false,
    };

    public static ValueGetter Getter(MemberInfo member)
    {
        var s = Expression.Parameter(typeof(LuaState), "s");
        var t = Expression.Parameter(typeof(ObjectTranslator), "t");
        var target = Expression.Parameter(typeof(object), "target");
        // A const has no storage to load, so its value is built into the delegate. Static members
        // take a null instance and leave target unused.
        Expression value = member switch
        {
            FieldInfo { IsLiteral: true } f => Expression.Constant(LiteralValue(f), f.FieldType),
            FieldInfo f => Expression.Field(f.IsStatic ? null : StackExpressions.Cast(target, f.DeclaringType!), f),
            PropertyInfo p => Expression.Property(p.GetGetMethod()!.IsStatic ? null : StackExpressions.Cast(target, p.DeclaringType!), p),
            _ => throw new ArgumentException("not a property or field", nameof(member)),
        };
        var body = StackExpressions.Push(value, s, t);
        return Expression.Lambda<ValueGetter>(body, s, t, target).Compile();
    }

    /// <summary>
    /// Needs a member that CanWrite accepts: without a public setter GetSetMethod gives null, and a
    /// readonly field cannot be assigned in an expression.
    /// </summary>
    public static ValueSetter Setter(MemberInfo member)
    {
        var s = Expression.Parameter(typeof(LuaState), "s");
        var t = Expression.Parameter(typeof(ObjectTranslator), "t");
        var target = Expression.Parameter(typeof(object), "target");
        var idx = Expression.Parameter(typeof(int), "idx");
        Expression body = member switch
        {
            FieldInfo f => Expression.Assign(
                Expression.Field(f.IsStatic ? null : StackExpressions.Cast(target, f.DeclaringType!), f),
                StackExpressions.Read(f.FieldType, s, t, idx)),
            PropertyInfo p => Expression.Call(
                p.GetSetMethod()!.IsStatic ? null : StackExpressions.Cast(target, p.DeclaringType!),
                p.GetSetMethod()!,
                StackExpressions.Read(p.PropertyType, s, t, idx)),
            _ => throw new ArgumentException("not a property or field", nameof(member)),
        };
        // The void block drops the value an assignment yields, so field and property bodies end
        // with the same type.
        return Expression.Lambda<ValueSetter>(Expression.Block(typeof(void), body), s, t, target, idx).Compile();
    }

    /// <summary>
    /// The raw value of an enum constant is its underlying integer, which Expression.Constant
    /// rejects for an enum type, so it is turned back into the enum first.
    /// </summary>
    private static object? LiteralValue(FieldInfo f)
    {
        var raw = f.GetRawConstantValue();
        return f.FieldType.IsEnum && raw is not null ? Enum.ToObject(f.FieldType, raw) : raw;
    }

    /// <summary>
    /// To reflection an init accessor is an ordinary setter, apart from this required modifier on
    /// its return parameter.
    /// </summary>
    private static bool IsInitOnly(MethodInfo setter) =>
        setter.ReturnParameter.GetRequiredCustomModifiers().Contains(typeof(IsExternalInit));

    private static bool IsReadOnlyStruct(Type t) => t.IsDefined(typeof(IsReadOnlyAttribute), false);
}
