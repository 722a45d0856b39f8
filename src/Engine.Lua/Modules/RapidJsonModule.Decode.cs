/*
 * Parses JSON text into Lua values in two passes over the same bytes. Measure checks the whole
 * text and records each container's size, then ReadValue walks it again and builds the tables,
 * taking the sizes in the same order through a running index. Bad text is returned to Lua as nil
 * and a message, while a wrong argument or an unexpected exception goes to Thunks.Fail. The size
 * list is borrowed from the VM's context and handed back whether or not the decode succeeds.
 */
using System.Text.Json;
using Engine.Lua.Binding;
using Engine.Lua.Interop;
using KeraLua;

namespace Engine.Lua.Modules;

internal static partial class RapidJsonModule
{
    // decode(text): the value, or nil and a message when the text is not JSON.
    private static int DecodeImpl(IntPtr luaState)
    {
        var s = LuaState.FromIntPtr(luaState);
        string? error = null;
        string? invalid = null;
        try
        {
            if (s.Type(1) != LuaType.String)
            {
                throw new ArgumentException("bad argument #1 to 'decode' (string expected, got " + s.TypeName(s.Type(1)) + ")");
            }
            // Drops extra arguments, so the text stays at index 1 and the decoded value lands at
            // index 2.
            s.SetTop(1);
            var text = LuaNative.StringSpan(s.Handle, 1);
            // A leading UTF-8 byte-order mark is not part of the JSON text.
            if (text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            {
                text = text[3..];
            }
            var context = Context(s);
            // A decode run from a finalizer inside this one gets its own list of sizes.
            var sizes = context.Sizes.Count > 0 ? context.Sizes.Pop() : new List<int>();
            try
            {
                var reader = new Utf8JsonReader(text, new JsonReaderOptions { MaxDepth = MaxDepth });
                // First pass: the text is checked whole and every container's size found, so tables are made at
                // their final size (a Lua table that grows rehashes every time it doubles).
                Measure(ref reader, sizes);
                // The reader only moves forward, so the second pass needs a new one over the same
                // text.
                reader = new Utf8JsonReader(text, new JsonReaderOptions { MaxDepth = MaxDepth });
                reader.Read();
                var next = 0;
                ReadValue(s.Handle, ref reader, sizes, ref next);
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
            {
                invalid = e.Message;
            }
            finally
            {
                // Cleared after a failure too, since the next decode reads its sizes from position
                // 0.
                sizes.Clear();
                context.Sizes.Push(sizes);
            }
        }
        catch (Exception e)
        {
            error = e.Message;
        }
        if (error is not null)
        {
            return Thunks.Fail(s, error);
        }
        if (invalid is not null)
        {
            // Removes any half-built tables that a failed ReadValue left above the text.
            s.SetTop(1);
            s.PushNil();
            s.PushString(invalid);
            return 2;
        }
        return 1;
    }

    // The element or member count of every object and array, in the order they start.
    private static void Measure(ref Utf8JsonReader reader, List<int> sizes)
    {
        // Both spans are indexed by depth, with slot 0 unused. The reader refuses nesting beyond
        // MaxDepth, which keeps depth inside them; open holds each container's position in sizes.
        Span<int> open = stackalloc int[MaxDepth + 2];
        Span<bool> isArray = stackalloc bool[MaxDepth + 2];
        var depth = 0;
        if (!reader.Read())
        {
            throw new JsonException("the text holds no JSON value");
        }
        do
        {
            var token = reader.TokenType;
            if (token is JsonTokenType.EndObject or JsonTokenType.EndArray)
            {
                // The continue still evaluates the loop condition, so closing the root ends the
                // loop without another Read.
                depth--;
                continue;
            }
            // An array counts its values; an object its member names.
            if (depth > 0 && (isArray[depth] ? token != JsonTokenType.PropertyName : token == JsonTokenType.PropertyName))
            {
                // Done before the token opens its own level, so a nested container counts towards
                // its parent. {"a":[1,2],"b":{}} yields the sizes 2, 2, 0.
                sizes[open[depth]]++;
            }
            if (token is JsonTokenType.StartObject or JsonTokenType.StartArray)
            {
                depth++;
                open[depth] = sizes.Count;
                isArray[depth] = token == JsonTokenType.StartArray;
                sizes.Add(0);
            }
        }
        while (depth > 0 && reader.Read());
        if (reader.Read())
        {
            throw new JsonException("text after the JSON value");
        }
    }

    // Raw calls only: the decoded tables are new, so no metamethod can run; markers are upvalues 2 and 3.
    private static void ReadValue(IntPtr l, ref Utf8JsonReader reader, List<int> sizes, ref int next)
    {
        // Entered with the reader on a value's first token; returns with it on the last one and
        // one new value pushed. Enclosing tables and keys stay on the stack, so each level asks
        // for its own slots.
        if (PbLua.CheckStack(l, 4) == 0)
        {
            throw new JsonException("out of Lua stack space");
        }
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                // The size is taken before any child is read, matching the order in which Measure
                // added it.
                PbLua.CreateTable(l, 0, sizes[next++]);
                PbLua.PushValue(l, LuaState.UpValueIndex(2));
                PbLua.SetMetatable(l, -2);
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    PushString(l, ref reader);
                    reader.Read();
                    ReadValue(l, ref reader, sizes, ref next);
                    // A repeated name overwrites the earlier value: {"a":1,"a":2} is sized for 2
                    // members and ends with a = 2.
                    PbLua.RawSet(l, -3);
                }
                break;
            case JsonTokenType.StartArray:
                PbLua.CreateTable(l, sizes[next++], 0);
                PbLua.PushValue(l, LuaState.UpValueIndex(3));
                PbLua.SetMetatable(l, -2);
                var index = 0;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    ReadValue(l, ref reader, sizes, ref next);
                    PbLua.RawSetI(l, -2, ++index);
                }
                break;
            case JsonTokenType.String:
                PushString(l, ref reader);
                break;
            case JsonTokenType.Number:
                // Whole numbers that fit 64 bits become Lua integers; 1.0, 1e2 and
                // 9223372036854775808 become floats.
                if (reader.TryGetInt64(out var integer))
                {
                    PbLua.PushInteger(l, integer);
                }
                else
                {
                    var number = reader.GetDouble();
                    // A number like 1e999 parses to infinity without an exception, so it has to be
                    // caught here.
                    PbLua.PushNumber(l, double.IsFinite(number) ? number : throw new JsonException("a number is too big for a double"));
                }
                break;
            case JsonTokenType.True:
                PbLua.PushBoolean(l, 1);
                break;
            case JsonTokenType.False:
                PbLua.PushBoolean(l, 0);
                break;
            case JsonTokenType.Null:
                // A nil would drop the member or leave a hole in the array, so null becomes a null
                // light userdata.
                PbLua.PushLightUserData(l, IntPtr.Zero);
                break;
            default:
                throw new JsonException($"unexpected {reader.TokenType}");
        }
    }

    private static void PushString(IntPtr l, ref Utf8JsonReader reader)
    {
        if (!reader.ValueIsEscaped)
        {
            PbLua.PushBytes(l, reader.ValueSpan);
            return;
        }
        var length = reader.ValueSpan.Length;
        var buffer = length <= 256 ? stackalloc byte[length] : new byte[length];
        var written = reader.CopyString(buffer);
        PbLua.PushBytes(l, buffer[..written]);
    }
}
