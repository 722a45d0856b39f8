/*
 * Gives Lua read and write access to one property or field through delegates that AccessorBuilder
 * makes from the reflected member. Whether it can be read or written is settled once in the
 * constructor; Get and Set test that before building or calling a delegate, then keep the delegate
 * for later calls.
 */
using System.Reflection;
using KeraLua;

namespace Engine.Lua.Binding;

/// <summary>A property or field; its accessors are compiled on first use.</summary>
internal sealed class ValueMember : BoundMember
{
    private ValueGetter? _getter;
    private ValueSetter? _setter;

    public ValueMember(MemberInfo member, Type ownerType)
        : base(member.Name)
    {
        Member = member;
        OwnerType = ownerType;
        // A property carries no static flag of its own, so an accessor is asked. GetMethod and
        // SetMethod include non-public ones, and a property has at least one of them.
        IsStatic = member switch
        {
            PropertyInfo p => (p.GetMethod ?? p.SetMethod)!.IsStatic,
            FieldInfo f => f.IsStatic,
            _ => false,
        };
        // GetGetMethod returns public getters only, so a property with a private getter counts as
        // unreadable.
        CanRead = member is FieldInfo || (member is PropertyInfo { } prop && prop.GetGetMethod() is not null);
        CanWrite = AccessorBuilder.CanWrite(member);
    }

    public MemberInfo Member { get; }

    public Type OwnerType { get; }

    public bool IsStatic { get; }

    public bool CanRead { get; }

    public bool CanWrite { get; }

    public void Get(LuaState s, ObjectTranslator t, object? target)
    {
        if (!CanRead)
        {
            throw new ScriptTargetException($"'{Name}' of {ScriptNames.TypeName(OwnerType)} cannot be read");
        }
        (_getter ??= AccessorBuilder.Getter(Member))(s, t, target);
    }

    public void Set(LuaState s, ObjectTranslator t, object? target, int valueIdx)
    {
        if (!CanWrite)
        {
            throw new ScriptTargetException($"'{Name}' of {ScriptNames.TypeName(OwnerType)} is read-only");
        }
        (_setter ??= AccessorBuilder.Setter(Member))(s, t, target, valueIdx);
    }
}
