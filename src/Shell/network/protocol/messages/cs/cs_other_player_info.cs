using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.cs_other_player_info"/>. Asks for another player's profile.</summary>
[ProtoContract]
public sealed class cs_other_player_info : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    public long pid { get; set; }

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
