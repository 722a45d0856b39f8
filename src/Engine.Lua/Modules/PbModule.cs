using Engine.Lua.Binding;
using Engine.Lua.Interop;
using Google.Protobuf;
using KeraLua;

namespace Engine.Lua.Modules;

/// <summary>
/// The pb module: binary FileDescriptorSets loaded from bytes or through the host's loader, the codec, reflection,
/// options, hooks and defaults, over Google.Protobuf's descriptors with our own codec; PbModule.lua adds the
/// submodules (slice, buffer, conv, io, unsafe), pack/unpack, tohex and state handles on top.
/// Every C# function's one upvalue is the VM's <see cref="PbContext"/>.
/// </summary>
internal static partial class PbModule
{
    /// <summary>
    /// Held in a static field so the delegate stays reachable while Lua can still call it; the
    /// table of functions and _iterate below do the same.
    /// </summary>
    public static readonly LuaFunction Open = OpenImpl;

    private static readonly (string Name, LuaFunction Function)[] _functions =
    {
        ("load", LoadImpl),
        ("loadfile", LoadFileImpl),
        ("clear", ClearImpl),
        ("option", OptionImpl),
        ("type", TypeImpl),
        ("types", TypesImpl),
        ("fields", FieldsImpl),
        ("field", FieldImpl),
        ("enum", EnumImpl),
        ("defaults", DefaultsImpl),
        ("hook", HookImpl),
        ("encode_hook", EncodeHookImpl),
        ("_read", ReadImpl),
        ("_state", StateImpl),
    };

    private static readonly LuaFunction _iterate = IterateImpl;

    private static int OpenImpl(IntPtr luaState)
    {
        var s = LuaState.FromIntPtr(luaState);
        s.NewTable();
        var core = s.GetTop();
        foreach (var (name, function) in _functions)
        {
            s.PushCopy(LuaState.UpValueIndex(1));
            LuaWrappers.PushWrapped(s, function, 1);
            s.SetField(-2, name);
        }
        PushCodec(s, "encode", Encode);
        PushCodec(s, "decode", Decode);
        s.PushLightUserData(Thunks.FailSentinel);
        s.SetField(-2, "_FAIL");
        // The rest of the module is Lua over these: PbWire.lua (buffer, slice, conv, the pack formats), then
        // PbModule.lua (io, unsafe, pack/unpack, tohex, typefmt, state handles), which returns the module.
        if (!ModuleChunks.Run(s, "PbWire", 0, 1, out var error))
        {
            return Thunks.Fail(s, error);
        }
        s.SetField(core, "_wire");
        s.PushCopy(core);
        return ModuleChunks.Run(s, "PbModule", 1, 1, out error) ? 1 : Thunks.Fail(s, error);
    }

    private static PbContext Context(LuaState s) => ObjectTranslator.Target<PbContext>(s);

    private static PbState State(LuaState s) => Context(s).Current;

    // load(bytes) → true, bytes read | false, offset, message
    private static int LoadImpl(IntPtr luaState) => Thunks.Run(luaState, static s => LoadInto(s, State(s), StringArg(s, 1, "load")));

    // loadfile(name) → as load, of the bytes the host's loader gives for the name; nil, message when it has none.
    private static int LoadFileImpl(IntPtr luaState) => Thunks.Run(luaState, static s =>
    {
        var name = s.Type(1) == LuaType.String ? s.ToString(1, false) : throw new ArgumentException("bad argument #1 to 'loadfile' (string expected)");
        var data = Context(s).Loader(name);
        if (data is null)
        {
            s.PushNil();
            s.PushString($"pb.loadfile: no file '{name}'");
            return 2;
        }
        return LoadInto(s, State(s), data);
    });

    private static int LoadInto(LuaState s, PbState state, byte[] data)
    {
        try
        {
            state.Load(data);
        }
        catch (Exception e) when (e is InvalidProtocolBufferException or ArgumentException or InvalidOperationException or
                                      Google.Protobuf.Reflection.DescriptorValidationException)
        {
            s.PushBoolean(false);
            // The set is parsed whole before anything is built: a build failure comes after every byte was read.
            s.PushInteger(e is InvalidProtocolBufferException ? 0 : data.Length);
            s.PushString(e.Message);
            return 3;
        }
        s.PushBoolean(true);
        s.PushInteger(data.Length);
        return 2;
    }

    // _read(name) → bytes | nil, message: pb.io.read through the host's loader.
    private static int ReadImpl(IntPtr luaState) => Thunks.Run(luaState, static s =>
    {
        var name = s.Type(1) == LuaType.String ? s.ToString(1, false) : throw new ArgumentException("bad argument #1 to 'read' (file name expected: scripts have no standard input)");
        var data = Context(s).Loader(name);
        if (data is null)
        {
            s.PushNil();
            s.PushString($"pb.io.read: no file '{name}'");
            return 2;
        }
        s.PushBuffer(data);
        return 1;
    });

    // _state("current") → id; _state("swap", id | 0) → old id; _state("free", id).
    private static int StateImpl(IntPtr luaState) => Thunks.Run(luaState, static s =>
    {
        var context = Context(s);
        switch (s.ToString(1, false))
        {
            case "current":
                s.PushInteger(context.CurrentId);
                return 1;
            case "swap":
                s.PushInteger(context.Swap(s.ToInteger(2)));
                return 1;
            default:
                context.Free(s.ToInteger(2));
                return 0;
        }
    });

    // clear([type]): forget every schema, or that type only.
    private static int ClearImpl(IntPtr luaState) => Thunks.Run(luaState, static s =>
    {
        // Anything but a string, a missing argument included, passes null, meaning no particular
        // type.
        State(s).Clear(s.Type(1) == LuaType.String ? s.ToString(1, false) : null);
        return 0;
    });

    // option(name): every encoder and decoder switch; unknown names are refused.
    private static int OptionImpl(IntPtr luaState) => Thunks.Run(luaState, static s =>
    {
        var state = State(s);
        var name = s.Type(1) == LuaType.String ? s.ToString(1, false) : string.Empty;
        switch (name)
        {
            case "enum_as_name": state.EnumAsName = true; break;
            case "enum_as_value": state.EnumAsName = false; break;
            case "int64_as_number": state.Int64 = PbInt64.Number; break;
            case "int64_as_string": state.Int64 = PbInt64.String; break;
            case "int64_as_hexstring": state.Int64 = PbInt64.HexString; break;
            case "auto_default_values": state.Defaults = PbDefaults.Auto; break;
            case "no_default_values": state.Defaults = PbDefaults.None; break;
            case "use_default_values": state.Defaults = PbDefaults.Use; break;
            case "use_default_metatable": state.Defaults = PbDefaults.Metatable; break;
            case "enable_hooks": state.Hooks = true; break;
            case "disable_hooks": state.Hooks = false; break;
            case "enable_enchooks": state.EncodeHooks = true; break;
            case "disable_enchooks": state.EncodeHooks = false; break;
            case "encode_default_values": state.EncodeDefaults = true; break;
            case "no_encode_default_values": state.EncodeDefaults = false; break;
            case "decode_default_array": state.DecodeDefaultArray = true; break;
            case "no_decode_default_array": state.DecodeDefaultArray = false; break;
            case "decode_default_message": state.DecodeDefaultMessage = true; break;
            case "no_decode_default_message": state.DecodeDefaultMessage = false; break;
            // Fields are always written in field-number order (deterministic bytes, as protoc writes them).
            case "encode_order": case "no_encode_order": break;
            default: throw new ArgumentException($"pb.option: unknown option '{name}'");
        }
        return 0;
    });

    // defaults(type) → the type's defaults table; defaults(type, table | nil) sets or drops it and returns the old one.
    private static int DefaultsImpl(IntPtr luaState) => Thunks.Run(luaState, static s =>
    {
        var state = State(s);
        var message = MessageArg(s, state, "defaults");
        if (s.GetTop() >= 2)
        {
            RequireTableOrNil(s, 2, "defaults");
            PbHooks.Swap(s, state.DefaultsRefs, message.FullName, 2);
            return 1;
        }
        s.SetTop(1);
        state.Names.Push(s.Handle);
        var plan = state.PlanOf(s.Handle, 2, message);
        PbHooks.PushDefaults(s.Handle, 2, state, plan);
        return 1;
    });

    // hook(type[, fn | nil]) / encode_hook(type[, fn | nil]) → the hook before the call.
    private static int HookImpl(IntPtr luaState) => Thunks.Run(luaState, static s => Hook(s, State(s).DecodeHookRefs, "hook"));

    private static int EncodeHookImpl(IntPtr luaState) => Thunks.Run(luaState, static s => Hook(s, State(s).EncodeHookRefs, "encode_hook"));

    private static int Hook(LuaState s, Dictionary<string, int> hooks, string function)
    {
        var message = MessageArg(s, State(s), function);
        if (s.GetTop() < 2)
        {
            if (hooks.TryGetValue(message.FullName, out var current))
            {
                s.RawGetInteger(LuaRegistry.Index, current);
            }
            else
            {
                s.PushNil();
            }
            return 1;
        }
        if (s.Type(2) is not (LuaType.Function or LuaType.Nil))
        {
            throw new ArgumentException($"bad argument #2 to '{function}' (function expected, got {s.TypeName(s.Type(2))})");
        }
        PbHooks.Swap(s, hooks, message.FullName, 2);
        return 1;
    }

    private static void RequireTableOrNil(LuaState s, int idx, string function)
    {
        if (s.Type(idx) is not (LuaType.Table or LuaType.Nil))
        {
            throw new ArgumentException($"bad argument #{idx} to '{function}' (table expected, got {s.TypeName(s.Type(idx))})");
        }
    }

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
