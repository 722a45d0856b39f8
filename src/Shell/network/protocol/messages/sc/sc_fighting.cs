using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.sc_fighting"/>. The fight entered: its level and payment type.</summary>
[ProtoContract]
public sealed class sc_fighting : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    public int level { get; set; }

    [ProtoMember(2)]
    public int pay_type { get; set; }

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
