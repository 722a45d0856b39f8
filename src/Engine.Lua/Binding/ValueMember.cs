using System.Reflection;
using KeraLua;

namespace Engine.Lua.Binding;

/// <summary>
/// A property or field of one VM's binding. Its accessors are compiled on first use and read the object straight
/// from the stack; after a first read or write Lua calls them through the member's own closure (no name lookup).
/// </summary>
internal sealed class ValueMember : BoundMember, IBinderPart
{
    private readonly ObjectTranslator _translator;
    private MemberGetter? _getter;
    private MemberSetter? _setter;
    private IntPtr _handle;

    public ValueMember(ObjectTranslator translator, MemberInfo member, Type ownerType)
        : base(member.Name)
    {
        _translator = translator;
        Member = member;
        OwnerType = ownerType;
        IsStatic = member switch
        {
            PropertyInfo p => (p.GetMethod ?? p.SetMethod)!.IsStatic,
            FieldInfo f => f.IsStatic,
            _ => false,
        };
        CanRead = member is FieldInfo || (member is PropertyInfo { } prop && prop.GetGetMethod() is not null);
        CanWrite = AccessorBuilder.CanWrite(member);
    }

    public ObjectTranslator Translator => _translator;

    public MemberInfo Member { get; }

    public Type OwnerType { get; }

    public bool IsStatic { get; }

    public bool CanRead { get; }

    public bool CanWrite { get; }

    /// <summary>Pushes the value; the object (for instance members) is at stack index 1.</summary>
    public void Get(LuaState s)
    {
        if (!CanRead)
        {
            throw new ScriptTargetException($"'{Name}' of {ScriptNames.TypeName(OwnerType)} cannot be read");
        }
        (_getter ??= AccessorBuilder.Getter(Member, OwnerType))(s, _translator);
    }

    /// <summary>
    /// Sets the value at stack index 3 (the object at 1); a value the member refuses is named like one that does
    /// not convert: "cannot set 'Member' of Type: ...".
    /// </summary>
    public void SetDescribed(LuaState s)
    {
        if (!CanWrite)
        {
            throw new ScriptTargetException($"'{Name}' of {ScriptNames.TypeName(OwnerType)} is read-only");
        }
        try
        {
            (_setter ??= AccessorBuilder.Setter(Member, OwnerType))(s, _translator);
        }
        catch (Exception e) when (e is ScriptArgumentException or ArgumentException)
        {
            throw new ScriptCallException($"cannot set '{Name}' of {ScriptNames.TypeName(OwnerType)}: {e.Message}");
        }
    }

    /// <summary>
    /// What the trampolines hand to <see cref="Thunks.GetMember"/> and <see cref="Thunks.SetMember"/> for this
    /// member: a GC handle that lives as long as the VM.
    /// </summary>
    public IntPtr Handle => _handle == IntPtr.Zero ? _handle = _translator.Pin(this) : _handle;
}
