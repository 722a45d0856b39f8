/*
 * Carries an account name and an account as two text fields, which protobuf-net tells apart by
 * field number when ProtoSerializer writes or reads the payload.
 */
using System.ComponentModel;
using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.cs_bind_ali_account"/>. Binds an Alipay account for payouts.</summary>
[ProtoContract]
public sealed class cs_bind_ali_account : IExtensible
{
    private IExtension? _extensionData;

    /// <summary>
    /// Empty text is left out on writing and reads back as empty.
    /// </summary>
    [ProtoMember(1)]
    [DefaultValue("")]
    public string ali_pay_name { get; set; } = "";

    [ProtoMember(2)]
    [DefaultValue("")]
    public string ali_pay_account { get; set; } = "";

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
