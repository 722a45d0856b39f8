using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using KeraLua;

namespace Engine.Lua.Binding;

/// <summary>
/// A struct without references (vectors, quaternions, colours, rects) kept inside its userdata: an 8-byte header
/// (minus the type's id, then the VM's magic number), then the value's bytes. Such userdata hold no slot and have
/// no __gc, so making one costs one small Lua allocation and nothing on the managed heap.
/// </summary>
internal abstract class InlineValue
{
    /// <summary>The header before the value: minus the id, then the magic number (two ints).</summary>
    public const int HeaderSize = 8;

    private static readonly ConcurrentDictionary<Type, InlineValue?> _byType = new();
    private static int _lastId;

    protected InlineValue(Type type)
    {
        Type = type;
        Id = Interlocked.Increment(ref _lastId);
    }

    /// <summary>Ids count from 1 for the whole process; a VM keeps its metatables by id.</summary>
    public int Id { get; }

    public Type Type { get; }

    /// <summary>The highest id given so far.</summary>
    public static int LastId => Volatile.Read(ref _lastId);

    /// <summary>True for the structs kept inline: value types without references that are not numbers, enums or decimal.</summary>
    public static bool IsInline(Type type) => For(type) is not null;

    /// <summary>The inline form of <paramref name="type"/>, or null when it is not kept inline.</summary>
    public static InlineValue? For(Type type) => _byType.GetOrAdd(type, static t =>
        Eligible(t)
            ? (InlineValue)typeof(InlineValue<>).MakeGenericType(t).GetField(nameof(InlineValue<int>.Instance))!.GetValue(null)!
            : null);

    private static bool Eligible(Type type) =>
        type.IsValueType && !type.IsPrimitive && !type.IsEnum && type != typeof(decimal) && !type.IsByRefLike &&
        !type.ContainsGenericParameters && Nullable.GetUnderlyingType(type) is null &&
        !(bool)_containsReferences.MakeGenericMethod(type).Invoke(null, null)!;

    private static readonly System.Reflection.MethodInfo _containsReferences =
        typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!;

    /// <summary>Pushes a boxed value of the type as an inline userdata.</summary>
    public abstract void PushBoxed(LuaState s, ObjectTranslator t, object value);

    /// <summary>The value of a block (header included) as a boxed copy.</summary>
    public abstract object Box(IntPtr block);

    /// <summary>The value equality of two blocks of this type.</summary>
    public abstract bool Equal(IntPtr a, IntPtr b);
}
