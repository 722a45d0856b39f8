using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.sc_attr"/>. One player attribute: its type and raw value bytes.</summary>
[ProtoContract]
public sealed class sc_attr : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    public int type { get; set; }

    [ProtoMember(2)]
    public byte[]? value { get; set; }

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
