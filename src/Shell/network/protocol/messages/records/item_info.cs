using ProtoBuf;

namespace network;

/// <summary>One bag item and its slot; the element of the item lists.</summary>
[ProtoContract]
public sealed class item_info : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    public long id { get; set; }

    [ProtoMember(2)]
    public int tid { get; set; }

    [ProtoMember(3)]
    public int pos { get; set; }

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
