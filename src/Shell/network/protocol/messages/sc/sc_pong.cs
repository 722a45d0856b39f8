using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.sc_pong"/>. Answer to cs_ping with the server time.</summary>
[ProtoContract]
public sealed class sc_pong : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    public long time { get; set; }

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
