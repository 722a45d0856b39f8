/*
 * Builds expression trees for single members and compiles them to delegates, so that access from
 * Lua needs no reflection call each time. Getter and Setter both have Target produce the object
 * expression, then add the push or the store to the same statement list. That list is the body of
 * the delegate, so the order in which statements are added is the order in which they run. Structs
 * need extra care, because a change to a copy would be lost.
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
    /// Constants, readonly fields, init-only properties and properties without a public setter are
    /// refused; GetSetMethod() returns null for a private one. Anything that is neither field nor
    /// property is not writable.
    /// </summary>
    public static bool CanWrite(MemberInfo member) => member switch
    {
        FieldInfo f => !f.IsInitOnly && !f.IsLiteral && !(f.DeclaringType?.IsValueType == true && IsReadOnlyStruct(f.DeclaringType)),
        PropertyInfo p => p.GetSetMethod() is { } setter && !IsInitOnly(setter),
        _ => false,
    };

    /// <summary>A reader of the member: the object (for instance members) at stack index 1, checked as <paramref name="ownerType"/>.</summary>
    public static MemberGetter Getter(MemberInfo member, Type ownerType)
    {
        var s = Expression.Parameter(typeof(LuaState), "s");
        var t = Expression.Parameter(typeof(ObjectTranslator), "t");
        var variables = new List<ParameterExpression>();
        var body = new List<Expression>();
        // Static members and constants take no target, so stack index 1 is not read for them. A
        // constant has no storage to load from, so its value is built into the delegate.
        Expression value = member switch
        {
            FieldInfo { IsLiteral: true } f => Expression.Constant(LiteralValue(f), f.FieldType),
            FieldInfo f => Expression.Field(f.IsStatic ? null : Target(f, ownerType, s, t, variables, body, out _), f),
            PropertyInfo p => Expression.Property(p.GetGetMethod()!.IsStatic ? null : Target(p, ownerType, s, t, variables, body, out _), p),
            _ => throw new ArgumentException("not a property or field", nameof(member)),
        };
        body.Add(StackExpressions.Push(value, s, t));
        return Expression.Lambda<MemberGetter>(Expression.Block(typeof(void), variables, body), s, t).Compile();
    }

    /// <summary>A writer of the member from the value at stack index 3 (the object at 1, as for <see cref="Getter"/>).</summary>
    public static MemberSetter Setter(MemberInfo member, Type ownerType)
    {
        var s = Expression.Parameter(typeof(LuaState), "s");
        var t = Expression.Parameter(typeof(ObjectTranslator), "t");
        // The layout of a Lua assignment through __newindex: object at 1, key at 2, value at 3.
        var idx = Expression.Constant(3);
        var variables = new List<ParameterExpression>();
        var body = new List<Expression>();
        Expression? writeBack = null;
        switch (member)
        {
            case FieldInfo f:
                // Target runs while this argument is being built, so its copy of an inline struct
                // is added to the body ahead of the assignment that uses it.
                body.Add(Expression.Assign(
                    Expression.Field(f.IsStatic ? null : Target(f, ownerType, s, t, variables, body, out writeBack), f),
                    StackExpressions.Read(f.FieldType, s, t, idx)));
                break;
            case PropertyInfo p:
                // Non-null only for a property with a public setter, which CanWrite checks.
                var set = p.GetSetMethod()!;
                body.Add(Expression.Call(set.IsStatic ? null : Target(p, ownerType, s, t, variables, body, out writeBack), set,
                    StackExpressions.Read(p.PropertyType, s, t, idx)));
                break;
            default:
                throw new ArgumentException("not a property or field", nameof(member));
        }
        // Must follow the store, or the unchanged copy would be written back. Setting X to 5 on an
        // inline struct (1, 2) copies (1, 2) to the local, makes it (5, 2), then writes that back.
        // It stays null for static members, classes and boxed structs.
        if (writeBack is not null)
        {
            body.Add(writeBack);
        }
        return Expression.Lambda<MemberSetter>(Expression.Block(typeof(void), variables, body), s, t).Compile();
    }

    // The object at index 1 as the member's declaring type. An inline struct is copied into a local (its reading
    // added to body) and written back after a write; another struct is unboxed in place, so stores reach the box.
    private static Expression Target(MemberInfo member, Type ownerType, ParameterExpression s, ParameterExpression t,
        List<ParameterExpression> variables, List<Expression> body, out Expression? writeBack)
    {
        var declaring = member.DeclaringType!;
        var idx = Expression.Constant(1);
        writeBack = null;
        if (InlineValue.IsInline(declaring))
        {
            var local = Expression.Variable(declaring, "target");
            variables.Add(local);
            body.Add(StackExpressions.InlineTarget(declaring, s, t, idx, local, mayChange: true, out writeBack));
            return local;
        }
        if (declaring.IsValueType)
        {
            var read = Expression.Call(StackExpressions.Method(typeof(ArgReader), nameof(ArgReader.ReadTarget)), s, t, idx,
                Expression.Constant(ownerType, typeof(Type)));
            return StackExpressions.Cast(read, declaring);
        }
        var target = StackExpressions.Target(ownerType, s, t, idx);
        // A member inherited from a base class has a declaring type other than the owner type; the
        // object is checked as the owner and then converted to the base.
        return target.Type == declaring ? target : Expression.Convert(target, declaring);
    }

    private static object? LiteralValue(FieldInfo f)
    {
        var raw = f.GetRawConstantValue();
        // The raw value of an enum constant is its underlying number, which Expression.Constant
        // would reject for the enum type: a raw 2 of DayOfWeek becomes DayOfWeek.Tuesday. A null
        // string constant passes through as null.
        return f.FieldType.IsEnum && raw is not null ? Enum.ToObject(f.FieldType, raw) : raw;
    }

    /// <summary>
    /// Reflection shows an init accessor as an ordinary setter; only this required modifier on its
    /// return parameter tells them apart.
    /// </summary>
    private static bool IsInitOnly(MethodInfo setter) =>
        setter.ReturnParameter.GetRequiredCustomModifiers().Contains(typeof(IsExternalInit));

    private static bool IsReadOnlyStruct(Type t) => t.IsDefined(typeof(IsReadOnlyAttribute), false);
}
