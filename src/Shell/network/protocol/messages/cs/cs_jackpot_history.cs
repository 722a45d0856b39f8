using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.cs_jackpot_history"/>. Asks for the jackpot history.</summary>
[ProtoContract]
public sealed class cs_jackpot_history : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    public int type { get; set; }

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
