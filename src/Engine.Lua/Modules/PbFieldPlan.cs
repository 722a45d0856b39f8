using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Engine.Lua.Modules;

/// <summary>One field of a <see cref="PbMessagePlan"/>: everything the codec asks per value, read from the descriptor once.</summary>
internal sealed class PbFieldPlan
{
    public PbFieldPlan(FieldDescriptor descriptor, int bit, PbNames names)
    {
        Descriptor = descriptor;
        Bit = bit;
        NameSlot = names.Slot(descriptor.Name);
        Number = descriptor.FieldNumber;
        Type = descriptor.FieldType;
        Wire = PbEncoder.WireTypeOf(descriptor);
        Tag = WireFormat.MakeTag(Number, Wire);
        IsMap = descriptor.IsMap;
        IsRepeated = descriptor.IsRepeated;
        IsPackable = PbEncoder.IsPackable(descriptor);
        // Google.Protobuf's IsPacked is also true for strings and messages: only numbers are packed.
        IsPacked = IsRepeated && IsPackable && descriptor.IsPacked;
        HasPresence = descriptor.HasPresence;
        var oneof = descriptor.IsExtension ? null : descriptor.RealContainingOneof;
        OneofSlot = oneof is null ? 0 : names.Slot(oneof.Name);
        Declared = PbModule.DefaultOf(descriptor);
    }

    /// <summary>The name slot of the oneof this field belongs to; 0 for none.</summary>
    public int OneofSlot { get; }

    /// <summary>The proto2 default the schema declares (long, double, bool, string, or an enum value name); null for none.</summary>
    public object? Declared { get; }

    /// <summary>A 64-bit integer type (what int64_as_string and int64_as_hexstring apply to).</summary>
    public bool Is64 => Type is FieldType.Int64 or FieldType.UInt64 or FieldType.SInt64 or FieldType.Fixed64 or FieldType.SFixed64;

    public bool IsUnsigned => Type is FieldType.UInt64 or FieldType.Fixed64;

    public FieldDescriptor Descriptor { get; }

    /// <summary>The field's position in its message's number order (its bit in the decoder's "seen" mask).</summary>
    public int Bit { get; }

    public int NameSlot { get; }

    public int Number { get; }

    public FieldType Type { get; }

    public WireFormat.WireType Wire { get; }

    public uint Tag { get; }

    public bool IsMap { get; }

    public bool IsRepeated { get; }

    public bool IsPackable { get; }

    public bool IsPacked { get; }

    public bool HasPresence { get; }

    /// <summary>The plan of a message field's type (for a map, of its entry).</summary>
    public PbMessagePlan? Message { get; set; }

    public PbEnumPlan? Enum { get; set; }

    /// <summary>A map's key field (number 1 of the entry).</summary>
    public PbFieldPlan? Key { get; set; }

    /// <summary>A map's value field (number 2 of the entry).</summary>
    public PbFieldPlan? Value { get; set; }

    public string FullName => Descriptor.FullName;
}
