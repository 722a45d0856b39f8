using KeraLua;

namespace Engine.Lua.Modules;

/// <summary>A map key read from a Lua table, ordered so that encoded maps are deterministic.</summary>
internal readonly struct MapKey : IComparable<MapKey>
{
    private readonly Kind _kind;
    private readonly long _integer;
    private readonly double _number;
    private readonly byte[]? _bytes;

    private MapKey(Kind kind, long integer, double number, byte[]? bytes)
    {
        _kind = kind;
        _integer = integer;
        _number = number;
        _bytes = bytes;
    }

    private enum Kind
    {
        Boolean,
        Integer,
        Float,
        String,
    }

    public static MapKey Read(LuaState s, int idx) => s.Type(idx) switch
    {
        LuaType.Number when s.IsInteger(idx) => new MapKey(Kind.Integer, s.ToInteger(idx), 0, null),
        LuaType.Number => new MapKey(Kind.Float, 0, s.ToNumber(idx), null),
        LuaType.String => new MapKey(Kind.String, 0, 0, s.ToBuffer(idx, false)),
        LuaType.Boolean => new MapKey(Kind.Boolean, s.ToBoolean(idx) ? 1 : 0, 0, null),
        var other => throw new InvalidOperationException($"a map key of type {s.TypeName(other)} cannot be encoded"),
    };

    public void Push(LuaState s)
    {
        switch (_kind)
        {
            case Kind.Integer:
                s.PushInteger(_integer);
                break;
            case Kind.String:
                Interop.LuaNative.PushBytes(s.Handle, _bytes);
                break;
            case Kind.Boolean:
                s.PushBoolean(_integer != 0);
                break;
            default:
                // A float key is pushed as it was, so the key field's own type check reports it.
                s.PushNumber(_number);
                break;
        }
    }

    public int CompareTo(MapKey other)
    {
        if (_kind != other._kind)
        {
            return _kind.CompareTo(other._kind);
        }
        return _kind switch
        {
            Kind.String => _bytes.AsSpan().SequenceCompareTo(other._bytes),
            Kind.Float => _number.CompareTo(other._number),
            _ => _integer.CompareTo(other._integer),
        };
    }
}
