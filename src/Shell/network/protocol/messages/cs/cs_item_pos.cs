using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.cs_item_pos"/>. Moves a bag item to a slot.</summary>
[ProtoContract]
public sealed class cs_item_pos : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    public long item_id { get; set; }

    [ProtoMember(2)]
    public int pos { get; set; }

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
