using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.cs_recharge"/>. Starts a purchase of a goods item with a payment type.</summary>
[ProtoContract]
public sealed class cs_recharge : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    public int goods_id { get; set; }

    [ProtoMember(2)]
    public int pay_type { get; set; }

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
