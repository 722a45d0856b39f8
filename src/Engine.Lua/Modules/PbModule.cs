/*
 * Builds the pb module's table and holds the functions that change its state, along with the
 * argument checks and the iterator used by the reflection functions. OpenImpl runs with the
 * PbState as its upvalue 1 and copies it into each function, so a schema loaded or an option set
 * through one is seen by the others. Bodies run inside Thunks.Run and report bad arguments by
 * throwing. The iterator is the exception to the shared upvalue: it carries a row list and a
 * counter instead.
 */
using Engine.Lua.Binding;
using Engine.Lua.Interop;
using Google.Protobuf;
using KeraLua;

namespace Engine.Lua.Modules;

/// <summary>
/// The pb module: load(bytes) of binary FileDescriptorSets, encode(type, table), decode(type, bytes), clear,
/// type, types, fields, field, enum and option, over Google.Protobuf's descriptors with our own codec.
/// Every function's one upvalue is the VM's <see cref="PbState"/>.
/// </summary>
internal static partial class PbModule
{
    /// <summary>
    /// Held in a static field so the delegate stays reachable while Lua can still call it; the
    /// table of functions and _iterate below do the same.
    /// </summary>
    public static readonly LuaFunction Open = OpenImpl;

    /// <summary>
    /// Each name becomes a key of the module table. The codec pair is added separately in OpenImpl
    /// because those are raw addresses, not delegates.
    /// </summary>
    private static readonly (string Name, LuaFunction Function)[] _functions =
    {
        ("load", LoadImpl),
        ("clear", ClearImpl),
        ("option", OptionImpl),
        ("type", TypeImpl),
        ("types", TypesImpl),
        ("fields", FieldsImpl),
        ("field", FieldImpl),
        ("enum", EnumImpl),
    };

    private static readonly LuaFunction _iterate = IterateImpl;

    private static int OpenImpl(IntPtr luaState)
    {
        var s = LuaState.FromIntPtr(luaState);
        s.NewTable();
        foreach (var (name, function) in _functions)
        {
            // PushWrapped takes this copy as the function's one upvalue, leaving the function on
            // top and the module table at -2.
            s.PushCopy(LuaState.UpValueIndex(1));
            LuaWrappers.PushWrapped(s, function, 1);
            s.SetField(-2, name);
        }
        PushCodec(s, "encode", Encode);
        PushCodec(s, "decode", Decode);
        return 1;
    }

    /// <summary>
    /// Not for use in IterateImpl, whose upvalue 1 is a row list.
    /// </summary>
    private static PbState State(LuaState s) => ObjectTranslator.Target<PbState>(s);

    // load(bytes) → true | false, message
    private static int LoadImpl(IntPtr luaState) => Thunks.Run(luaState, static s =>
    {
        // Read outside the try, so a wrong argument type raises an error while a rejected schema
        // returns false and a message.
        var data = StringArg(s, 1, "load");
        try
        {
            State(s).Load(data);
        }
        catch (Exception e) when (e is InvalidProtocolBufferException or ArgumentException or InvalidOperationException or
                                      Google.Protobuf.Reflection.DescriptorValidationException)
        {
            s.PushBoolean(false);
            s.PushString(e.Message);
            return 2;
        }
        s.PushBoolean(true);
        return 1;
    });

    // clear([type]): forget every schema, or the file that defines the type.
    private static int ClearImpl(IntPtr luaState) => Thunks.Run(luaState, static s =>
    {
        // Anything but a string, a missing argument included, passes null, meaning no particular
        // type.
        State(s).Clear(s.Type(1) == LuaType.String ? s.ToString(1, false) : null);
        return 0;
    });

    // option(name): enum_as_name | enum_as_value | use_default_values | no_default_values
    private static int OptionImpl(IntPtr luaState) => Thunks.Run(luaState, static s =>
    {
        var state = State(s);
        var name = s.Type(1) == LuaType.String ? s.ToString(1, false) : string.Empty;
        // Each pair of names switches one flag on the shared state, so a setting holds until its
        // opposite is given.
        switch (name)
        {
            case "enum_as_name": state.EnumAsName = true; break;
            case "enum_as_value": state.EnumAsName = false; break;
            case "use_default_values": state.UseDefaults = true; break;
            case "no_default_values": state.UseDefaults = false; break;
            default: throw new ArgumentException($"pb.option: unknown option '{name}'");
        }
        return 0;
    });

    /// <summary>
    /// Checks the type first because Lua's string conversion would also accept numbers: load(5)
    /// raises instead of reading "5".
    /// </summary>
    private static byte[] StringArg(LuaState s, int idx, string function) =>
        s.Type(idx) == LuaType.String
            ? s.ToBuffer(idx, false)
            : throw new ArgumentException($"bad argument #{idx} to '{function}' (string expected, got {s.TypeName(s.Type(idx))})");

    private static Google.Protobuf.Reflection.MessageDescriptor MessageArg(LuaState s, PbState state, string function)
    {
        if (s.Type(1) != LuaType.String)
        {
            throw new ArgumentException($"bad argument #1 to '{function}' (message type name expected, got {s.TypeName(s.Type(1))})");
        }
        var name = s.ToString(1, false);
        return state.FindMessage(name) ?? throw new ArgumentException($"pb.{function}: unknown message type '{name}'");
    }

    // The iterator behind types() and fields(): upvalue 1 a list of rows, upvalue 2 the next index.
    private static int IterateImpl(IntPtr luaState) => Thunks.Run(luaState, static s =>
    {
        // The counter holds the index of the last row returned and is stored back before the row
        // is read.
        var next = s.ToInteger(LuaState.UpValueIndex(2)) + 1;
        s.PushInteger(next);
        s.Replace(LuaState.UpValueIndex(2));
        // Past the end the list gives nil: with two rows, the third call reads index 3 and returns
        // nothing, which ends a for loop.
        if (s.RawGetInteger(LuaState.UpValueIndex(1), next) != LuaType.Table)
        {
            return 0;
        }
        var row = s.GetTop();
        s.GetField(row, "n");
        var count = (int)s.ToInteger(-1);
        s.Pop(1);
        // Makes room for every column before they are pushed; the count comes from "n", so nil
        // columns are returned in place too.
        s.CheckStack(count + 1);
        for (var i = 1; i <= count; i++)
        {
            s.RawGetInteger(row, i);
        }
        // Lua takes only the top count values, so the row table left beneath them is ignored.
        return count;
    });
}
