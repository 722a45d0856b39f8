using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.sc_settle"/>. Settlement of a fight: gold and items won.</summary>
[ProtoContract]
public sealed class sc_settle : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    public long gold { get; set; }

    [ProtoMember(2, IsPacked = true)]
    public int[]? item_list { get; set; }

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
