/*
 * Wraps one address string in a protobuf-net contract that retains unknown fields.
 */
using System.ComponentModel;
using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.sc_other_pay_info"/>. Address of a payment page.</summary>
[ProtoContract]
public sealed class sc_other_pay_info : IExtensible
{
    private IExtension? _extensionData;

    /// <summary>
    /// An absent field leaves "", so check for empty before opening it.
    /// </summary>
    [ProtoMember(1)]
    [DefaultValue("")]
    public string payUrl { get; set; } = "";

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
