using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.cs_get_fruit_red_packet"/>. Claims a red packet of the fruit game.</summary>
[ProtoContract]
public sealed class cs_get_fruit_red_packet : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    public int type { get; set; }

    [ProtoMember(2)]
    public int level { get; set; }

    [ProtoMember(3)]
    public int num { get; set; }

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
