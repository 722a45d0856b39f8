using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.cs_item_sell"/>. Sells the listed bag items.</summary>
[ProtoContract]
public sealed class cs_item_sell : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1, IsPacked = true)]
    public long[]? item_id { get; set; }

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
