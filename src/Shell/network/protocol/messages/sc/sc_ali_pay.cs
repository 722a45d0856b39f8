/*
 * Wraps a single order string in a protobuf-net contract, preserving unrecognized fields through
 * the extension object.
 */
using System.ComponentModel;
using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.sc_ali_pay"/>. Order of an Alipay payment.</summary>
[ProtoContract]
public sealed class sc_ali_pay : IExtensible
{
    private IExtension? _extensionData;

    /// <summary>
    /// Stays "" when the field is absent from the bytes.
    /// </summary>
    [ProtoMember(1)]
    [DefaultValue("")]
    public string order_sn { get; set; } = "";

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
