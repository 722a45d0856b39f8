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
            s.SetTop(1);
            var text = LuaNative.StringSpan(s.Handle, 1);
            // A leading UTF-8 byte-order mark is not part of the JSON text.
            if (text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            {
                text = text[3..];
            }
            var reader = new Utf8JsonReader(text, new JsonReaderOptions { MaxDepth = MaxDepth });
            try
            {
                if (!reader.Read())
                {
                    throw new JsonException("the text holds no JSON value");
                }
                ReadValue(s, ref reader);
                if (reader.Read())
                {
                    throw new JsonException("text after the JSON value");
                }
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
            {
                invalid = e.Message;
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
            s.SetTop(1);
            s.PushNil();
            s.PushString(invalid);
            return 2;
        }
        return 1;
    }

    private static void ReadValue(LuaState s, ref Utf8JsonReader reader)
    {
        if (!s.CheckStack(4))
        {
            throw new JsonException("out of Lua stack space");
        }
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                s.NewTable();
                s.PushCopy(LuaState.UpValueIndex(1));
                s.SetMetaTable(-2);
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    PushString(s, ref reader);
                    reader.Read();
                    ReadValue(s, ref reader);
                    s.RawSet(-3);
                }
                break;
            case JsonTokenType.StartArray:
                s.NewTable();
                s.PushCopy(LuaState.UpValueIndex(2));
                s.SetMetaTable(-2);
                var index = 0;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    ReadValue(s, ref reader);
                    s.RawSetInteger(-2, ++index);
                }
                break;
            case JsonTokenType.String:
                PushString(s, ref reader);
                break;
            case JsonTokenType.Number:
                if (reader.TryGetInt64(out var integer))
                {
                    s.PushInteger(integer);
                }
                else
                {
                    var number = reader.GetDouble();
                    s.PushNumber(double.IsFinite(number) ? number : throw new JsonException("a number is too big for a double"));
                }
                break;
            case JsonTokenType.True:
                s.PushBoolean(true);
                break;
            case JsonTokenType.False:
                s.PushBoolean(false);
                break;
            case JsonTokenType.Null:
                s.PushLightUserData(IntPtr.Zero);
                break;
            default:
                throw new JsonException($"unexpected {reader.TokenType}");
        }
    }

    private static void PushString(LuaState s, ref Utf8JsonReader reader)
    {
        if (!reader.ValueIsEscaped)
        {
            LuaNative.PushBytes(s.Handle, reader.ValueSpan);
            return;
        }
        var buffer = new byte[reader.ValueSpan.Length];
        var written = reader.CopyString(buffer);
        LuaNative.PushBytes(s.Handle, buffer.AsSpan(0, written));
    }
}
