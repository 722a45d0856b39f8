/*
 * Runs pb.encode and pb.decode for Lua as raw C functions. Each call takes the current PbState
 * from the context, and PlanArg then fixes the stack at three arguments plus the names table in
 * slot 4 and finds the message plan. Encoding walks the table in slot 2 with a rented encoder,
 * while decoding reads the string in slot 2 and can fill the table in slot 3. Every exception is
 * caught in the entry methods, because none may unwind through Lua's native frames.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Engine.Lua.Binding;
using Engine.Lua.Interop;

namespace Engine.Lua.Modules;

internal static unsafe partial class PbModule
{
    // Stack slots of encode and decode: three arguments, then the names table.
    private const int NamesIdx = 4;

    private static IntPtr Encode => (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&EncodeImpl;

    private static IntPtr Decode => (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&DecodeImpl;

    // The codec functions are called straight from Lua by address (no delegate thunk). They go to PbModule.lua
    // unwrapped, as "_name": its pb.encode and pb.decode check the failure marker themselves (fixed arity, one frame).
    private static void PushCodec(LuaState s, string name, IntPtr function)
    {
        // Expects the module table on top. The closure consumes this copy of the running
        // function's first upvalue, which leaves the table at -2 for SetField.
        s.PushCopy(LuaState.UpValueIndex(1));
        LuaNative.lua_pushcclosure(s.Handle, function, 1);
        s.SetField(-2, "_" + name);
    }

    // encode(type, table) → bytes
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int EncodeImpl(IntPtr l)
    {
        // Declared outside the try so that finally can reach them; a non-null encoder implies that
        // state was set.
        PbState? state = null;
        PbEncoder? encoder = null;
        try
        {
            state = ObjectTranslator.Target<PbContext>(l).Current;
            var plan = PlanArg(l, state, "encode");
            if (PbLua.Type(l, 2) != PbLua.TypeTable)
            {
                throw new ArgumentException($"bad argument #2 to 'encode' (table expected, got {PbLua.TypeName(PbLua.Type(l, 2))})");
            }
            encoder = state.Writers.Rent();
            try
            {
                // PushBytes copies the result into a Lua string, so this must happen before
                // finally returns the encoder for reuse.
                PbLua.PushBytes(l, encoder.Encode(l, NamesIdx, plan, 2, state));
            }
            catch (Exception e) when (e is InvalidOperationException or NotSupportedException)
            {
                // Adds the type name to these two kinds of error; others, PbHookException among
                // them, reach the outer catch with their own message.
                throw new InvalidOperationException($"pb.encode('{plan.FullName}'): {e.Message}");
            }
            return 1;
        }
        catch (Exception e)
        {
            return Thunks.Fail(LuaState.FromIntPtr(l), Thunks.MessageOf(e));
        }
        finally
        {
            if (encoder is not null)
            {
                state!.Writers.Return(encoder);
            }
        }
    }

    // decode(type, bytes[, table]) → table | nil, message; with a table, the fields go into it.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int DecodeImpl(IntPtr l)
    {
        try
        {
            var state = ObjectTranslator.Target<PbContext>(l).Current;
            // Both types are read before PlanArg pads the stack with nils, so an omitted argument
            // still shows as TypeNone here.
            var dataType = PbLua.Type(l, 2);
            var targetType = PbLua.Type(l, 3);
            if (targetType is not (PbLua.TypeNil or PbLua.TypeNone or PbLua.TypeTable))
            {
                throw new ArgumentException($"bad argument #3 to 'decode' (table expected, got {PbLua.TypeName(targetType)})");
            }
            var plan = PlanArg(l, state, "decode");
            PbReader reader;
            if (dataType is PbLua.TypeString)
            {
                // The reader works directly on Lua's own string memory, so the string must stay in
                // slot 2 until decoding ends.
                var data = PbLua.StringSpan(l, 2, out var pointer);
                reader = new PbReader(pointer, data.Length);
            }
            else if (dataType is PbLua.TypeNil or PbLua.TypeNone)
            {
                reader = new PbReader(null, 0);
            }
            else
            {
                throw new ArgumentException($"bad argument #2 to 'decode' (string expected, got {PbLua.TypeName(dataType)})");
            }
            try
            {
                PbDecoder.Decode(l, NamesIdx, state, plan, ref reader, targetType == PbLua.TypeTable ? 3 : 0);
            }
            catch (PbFormatException e)
            {
                // Drops whatever the interrupted decode left above the names table. Malformed
                // bytes give the script nil and a message, while other errors go through
                // Thunks.Fail.
                PbLua.SetTop(l, NamesIdx);
                PbLua.PushNil(l);
                PbLua.PushBytes(l, Encoding.UTF8.GetBytes($"pb.decode('{plan.FullName}'): {e.Message}"));
                return 2;
            }
            return 1;
        }
        catch (Exception e)
        {
            return Thunks.Fail(LuaState.FromIntPtr(l), Thunks.MessageOf(e));
        }
    }

    // The plan of the type named by argument 1; leaves three arguments and the names table on the stack.
    private static PbMessagePlan PlanArg(IntPtr l, PbState state, string function)
    {
        var type = PbLua.Type(l, 1);
        if (type != PbLua.TypeString)
        {
            throw new ArgumentException($"bad argument #1 to '{function}' (message type name expected, got {PbLua.TypeName(type)})");
        }
        // Pads missing arguments with nil and cuts extra ones, so the names table always lands in
        // slot 4.
        PbLua.SetTop(l, NamesIdx - 1);
        state.Names.Push(l);
        return state.FindPlan(l, NamesIdx, 1)
               ?? throw new ArgumentException(
                   $"pb.{function}: unknown message type '{Encoding.UTF8.GetString(PbLua.StringSpan(l, 1))}'");
    }
}
