/*
 * Has the same wire shape as sc_mail_all, so the message id, not the bytes, tells a partial update
 * from the full list.
 */
using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.sc_mail_update"/>. Mails added or changed.</summary>
[ProtoContract]
public sealed class sc_mail_update : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    public List<mail_info> mail_list { get; set; } = new();

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
