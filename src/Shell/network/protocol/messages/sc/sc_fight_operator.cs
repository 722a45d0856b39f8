using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.sc_fight_operator"/>. An action during a fight.</summary>
[ProtoContract]
public sealed class sc_fight_operator : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    public int type { get; set; }

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
