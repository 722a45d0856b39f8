/*
 * Handles the Lua accesses that the per-name caches have not answered yet. Index and NewIndex
 * serve objects, StaticIndex and StaticNewIndex serve type tables, and each looks the key up in
 * the dictionaries that Build filled. A member that is found gets used first and cached second, so
 * a failed access leaves nothing behind. Arrays bypass the dictionaries and go through
 * ArrayPosition, while Construct and the indexers hand a range of stack slots to a method group.
 * Refusals are raised as ScriptCallException.
 */
using System.Globalization;
using KeraLua;

namespace Engine.Lua.Binding;

internal sealed partial class TypeBinding
{
    /// <summary>__index(obj, key) after a miss in the table of members found so far.</summary>
    public int Index(LuaState s)
    {
        // Only the Members kind has a filled dictionary, so the other kinds leave here; an opaque
        // type would otherwise report a missing member instead of a hidden type.
        switch (Kind)
        {
            case BindingKind.Array:
                return ArrayIndex(s);
            case BindingKind.Opaque:
            case BindingKind.Delegate:
                throw new ScriptCallException($"{Name} is not script-visible: its members cannot be used from Lua");
        }
        if (s.Type(2) == LuaType.String)
        {
            // The type test comes first because reading a number as a string converts it in place
            // on the Lua stack, and the indexer below needs the number itself.
            var name = s.ToString(2, false);
            if (_instance.TryGetValue(name, out var member))
            {
                switch (member)
                {
                    case MethodGroup group:
                        group.PushClosure(s);
                        _translator.CacheMember(s, InstanceCacheRef, name, -1);
                        return 1;
                    case ValueMember value:
                        // Get throws for a member that cannot be read, so its accessor never
                        // reaches the cache. CacheAccessor leaves the stack as it found it, which
                        // keeps the value on top for the return.
                        value.Get(s);
                        CacheAccessor(s, value, InstanceGettersRef, name);
                        return 1;
                }
            }
            if (_indexGet is null || !IndexTakesStrings)
            {
                throw new ScriptCallException($"{Name} has no script-visible member '{name}'");
            }
        }
        // A string key with no indexer has already thrown above, so this error concerns keys of
        // other types.
        if (_indexGet is null)
        {
            throw new ScriptCallException($"{Name} cannot be indexed with {ArgReader.Describe(s, _translator, 2)}");
        }
        // The two numbers are the first and last stack slots passed on: the object at 1 and the
        // key at 2.
        return _indexGet.InvokeDescribed(s, 1, 2);
    }

    /// <summary>__newindex(obj, key, value).</summary>
    public int NewIndex(LuaState s)
    {
        switch (Kind)
        {
            case BindingKind.Array:
                return ArraySet(s);
            case BindingKind.Opaque:
            case BindingKind.Delegate:
                throw new ScriptCallException($"{Name} is not script-visible: its members cannot be set from Lua");
        }
        if (s.Type(2) == LuaType.String)
        {
            var name = s.ToString(2, false);
            // An unknown name yields null, which matches no case and goes on to the indexer.
            switch (_instance.GetValueOrDefault(name))
            {
                case ValueMember value:
                    value.SetDescribed(s);
                    CacheAccessor(s, value, InstanceSettersRef, name);
                    return 0;
                // Events are stored as method groups too, so assigning to an event also ends here.
                case MethodGroup:
                    throw new ScriptCallException($"'{name}' is a method of {Name} and cannot be assigned");
            }
            if (_indexSet is null || !IndexTakesStrings)
            {
                throw new ScriptCallException($"{Name} has no script-visible member '{name}'");
            }
        }
        if (_indexSet is null)
        {
            throw new ScriptCallException($"{Name} cannot be indexed with {ArgReader.Describe(s, _translator, 2)}");
        }
        _indexSet.InvokeDescribed(s, 1, 3);
        return 0;
    }

    /// <summary>__index(typeTable, key): statics, enum members, nested types.</summary>
    public int StaticIndex(LuaState s)
    {
        // A key that is not a string becomes null and skips the lookup, since a dictionary throws
        // on a null key; the error at the end then describes the key instead.
        var name = s.Type(2) == LuaType.String ? s.ToString(2, false) : null;
        switch (name is null ? null : _static.GetValueOrDefault(name))
        {
            case MethodGroup group:
                group.PushClosure(s);
                _translator.CacheMember(s, StaticCacheRef, name!, -1);
                return 1;
            case ValueMember value:
                value.Get(s);
                CacheAccessor(s, value, StaticGettersRef, name!);
                return 1;
            // A constant cannot change, so its pushed value is cached, whereas a property or field
            // caches its accessor and is read afresh each time.
            case ConstantMember constant:
                _translator.PushObject(s, constant.Value);
                _translator.CacheMember(s, StaticCacheRef, name!, -1);
                return 1;
            case NestedTypeMember nested:
                _translator.PushTypeTable(s, nested.Nested);
                _translator.CacheMember(s, StaticCacheRef, name!, -1);
                return 1;
        }
        throw new ScriptCallException($"{Name} has no script-visible static member {(name is null ? ArgReader.Describe(s, _translator, 2) : "'" + name + "'")}");
    }

    /// <summary>__newindex(typeTable, key, value): static properties and fields.</summary>
    public int StaticNewIndex(LuaState s)
    {
        var name = s.Type(2) == LuaType.String ? s.ToString(2, false) : null;
        // Methods, enum constants and nested types are not ValueMembers, so assigning to them
        // reaches the same error as an unknown name.
        if (name is not null && _static.GetValueOrDefault(name) is ValueMember value)
        {
            value.SetDescribed(s);
            CacheAccessor(s, value, StaticSettersRef, name);
            return 0;
        }
        throw new ScriptCallException($"{Name} has no settable static member {(name is null ? ArgReader.Describe(s, _translator, 2) : "'" + name + "'")}");
    }

    /// <summary>__call(typeTable, args...): the constructor.</summary>
    public int Construct(LuaState s)
    {
        if (Constructors is null)
        {
            throw new ScriptCallException($"{Name} has no script-visible constructor");
        }
        // Lua puts the called type table in slot 1, so arguments start at 2. With two arguments
        // the top is 3 and the range is 2 to 3; with none it is 2 to 1, which is empty.
        return Constructors.InvokeDescribed(s, 2, Interop.LuaFast.GetTop(s.Handle));
    }

    /// <summary>__len of an array.</summary>
    public int Length(LuaState s)
    {
        var array = (Array)ArgReader.ReadTarget(s, _translator, 1, Type);
        s.PushInteger(array.Length);
        return 1;
    }

    // After a first read or write that worked, the trampolines find the member by name in its table and
    // call its accessor straight away.
    private void CacheAccessor(LuaState s, ValueMember value, int tableRef, string name)
    {
        // The table, name and handle are pushed in turn; RawSet takes the last two and Pop the
        // table, so the stack ends balanced.
        s.RawGetInteger(LuaRegistry.Index, tableRef);
        s.PushString(name);
        s.PushLightUserData(value.Handle);
        s.RawSet(-3);
        s.Pop(1);
    }

    // Arrays are 0-based as in C#; Length is the one member.
    private int ArrayIndex(LuaState s)
    {
        var array = (Array)ArgReader.ReadTarget(s, _translator, 1, Type);
        // Any other string falls through to ArrayPosition, which refuses it.
        if (s.Type(2) == LuaType.String && s.ToString(2, false) == "Length")
        {
            s.PushInteger(array.Length);
            return 1;
        }
        var index = ArrayPosition(s, array);
        _translator.PushObject(s, array.GetValue(index));
        return 1;
    }

    /// <summary>
    /// The position is checked before the value is converted, so a bad index is reported first and
    /// a failed conversion stores nothing.
    /// </summary>
    private int ArraySet(LuaState s)
    {
        var array = (Array)ArgReader.ReadTarget(s, _translator, 1, Type);
        var index = ArrayPosition(s, array);
        object? value;
        try
        {
            value = ArgReader.Convert(ArgType.Of(Type.GetElementType()!), s, _translator, 3);
        }
        catch (ScriptArgumentException e)
        {
            // Rethrown so that the message names the array type as well as the conversion problem.
            throw new ScriptCallException($"cannot store in {Name}: {e.Message}");
        }
        array.SetValue(value, index);
        return 0;
    }

    private int ArrayPosition(LuaState s, Array array)
    {
        // IsInteger looks at the stored type and does not convert, so both the string "1" and the
        // float 1.0 are refused.
        if (!s.IsInteger(2))
        {
            throw new ScriptCallException($"{Name} is indexed with integers from 0, got {ArgReader.Describe(s, _translator, 2)}");
        }
        var index = s.ToInteger(2);
        // The range is tested on the 64-bit value before the cast; otherwise 4294967296 would wrap
        // to 0 and hit the first element. For Length 3, the indexes 0 to 2 pass.
        if (index < 0 || index >= array.Length)
        {
            throw new ScriptCallException(string.Create(CultureInfo.InvariantCulture, $"index {index} is out of range for {Name} of Length {array.Length}"));
        }
        return (int)index;
    }
}
