using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.sc_mail_all"/>. All of the player's mails.</summary>
[ProtoContract]
public sealed class sc_mail_all : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    public List<mail_info> mail_list { get; set; } = new();

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
