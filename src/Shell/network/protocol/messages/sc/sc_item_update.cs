using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.sc_item_update"/>. Bag items added or changed.</summary>
[ProtoContract]
public sealed class sc_item_update : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    public List<item_info> items { get; set; } = new();

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
