using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.sc_attr_more"/>. Several player attributes, raw value bytes by attribute type.</summary>
[ProtoContract]
public sealed class sc_attr_more : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    public Dictionary<int, byte[]> attrs { get; set; } = new();

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
