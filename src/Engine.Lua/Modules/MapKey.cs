namespace Engine.Lua.Modules;

/// <summary>
/// A map key read from a Lua table, ordered so that encoded maps are deterministic. A string key is copied into
/// the encoder's scratch bytes (no array per key): the Lua string itself may go if the table changes.
/// </summary>
internal readonly unsafe struct MapKey : IComparable<MapKey>
{
    private readonly Kind _kind;
    private readonly long _integer;
    private readonly double _number;
    private readonly byte[]? _bytes;
    private readonly int _offset;

    private MapKey(Kind kind, long integer, double number, byte[]? bytes = null, int offset = 0)
    {
        _kind = kind;
        _integer = integer;
        _number = number;
        _bytes = bytes;
        _offset = offset;
    }

    private enum Kind
    {
        Boolean,
        Integer,
        Float,
        String,
    }

    private ReadOnlySpan<byte> Bytes => _bytes.AsSpan(_offset, (int)_integer);

    /// <summary>The key at <paramref name="idx"/>; string bytes are appended to <paramref name="scratch"/> at <paramref name="used"/>.</summary>
    public static MapKey Read(IntPtr l, int idx, ref byte[] scratch, ref int used)
    {
        switch (PbLua.Type(l, idx))
        {
            case PbLua.TypeNumber when PbLua.IsInteger(l, idx) != 0:
                return new MapKey(Kind.Integer, PbLua.ToInteger(l, idx), 0);
            case PbLua.TypeNumber:
                return new MapKey(Kind.Float, 0, PbLua.ToNumber(l, idx));
            case PbLua.TypeString:
                var span = PbLua.StringSpan(l, idx);
                if (scratch.Length - used < span.Length)
                {
                    // Keys read so far keep the old array; it is not written again.
                    scratch = new byte[Math.Max(checked(span.Length * 2), checked(scratch.Length * 2))];
                    used = 0;
                }
                span.CopyTo(scratch.AsSpan(used));
                var key = new MapKey(Kind.String, span.Length, 0, scratch, used);
                used += span.Length;
                return key;
            case PbLua.TypeBoolean:
                return new MapKey(Kind.Boolean, PbLua.ToBoolean(l, idx) != 0 ? 1 : 0, 0);
            case var other:
                throw new InvalidOperationException($"a map key of type {PbLua.TypeName(other)} cannot be encoded");
        }
    }

    public void Push(IntPtr l)
    {
        switch (_kind)
        {
            case Kind.Integer:
                PbLua.PushInteger(l, _integer);
                break;
            case Kind.String:
                PbLua.PushBytes(l, Bytes);
                break;
            case Kind.Boolean:
                PbLua.PushBoolean(l, (int)_integer);
                break;
            default:
                // A float key is pushed as it was, so the key field's own type check reports it.
                PbLua.PushNumber(l, _number);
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
            Kind.String => Bytes.SequenceCompareTo(other.Bytes),
            Kind.Float => _number.CompareTo(other._number),
            _ => _integer.CompareTo(other._integer),
        };
    }
}
