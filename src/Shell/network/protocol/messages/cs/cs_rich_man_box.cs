/*
 * Carries one number as field 1: index 300 takes two varint bytes (08 AC 02), and 0 gives an empty
 * payload.
 */
using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.cs_rich_man_box"/>. Opens a rich-man box.</summary>
[ProtoContract]
public sealed class cs_rich_man_box : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    public int index { get; set; }

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
