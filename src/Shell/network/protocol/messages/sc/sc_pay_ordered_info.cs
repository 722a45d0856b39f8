/*
 * Reports a payment order in one flat contract: the goods, the payment type, the success flag and
 * the amount as text.
 */
using System.ComponentModel;
using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.sc_pay_ordered_info"/>. Outcome of a payment order.</summary>
[ProtoContract]
public sealed class sc_pay_ordered_info : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    [DefaultValue("")]
    public string goods_type { get; set; } = "";

    [ProtoMember(2)]
    [DefaultValue("")]
    public string goods_name { get; set; } = "";

    [ProtoMember(3)]
    public int goods_id { get; set; }

    [ProtoMember(4)]
    public int goods_number { get; set; }

    [ProtoMember(5)]
    [DefaultValue("")]
    public string pay_type { get; set; } = "";

    /// <summary>
    /// False is omitted on writing, so a message without this field reads as not successful.
    /// </summary>
    [ProtoMember(6)]
    public bool is_success { get; set; }

    /// <summary>
    /// Tag 8 follows 6; a field numbered 7 would be kept as extension data.
    /// </summary>
    [ProtoMember(8)]
    [DefaultValue("")]
    public string pay_amount { get; set; } = "";

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
