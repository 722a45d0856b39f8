/*
 * Carries the order parameters as seven strings under tags 1 to 7, where a missing one reads as ""
 * instead of null.
 */
using System.ComponentModel;
using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.sc_wechat_prepay_id"/>. WeChat Pay order parameters for the payment SDK.</summary>
[ProtoContract]
public sealed class sc_wechat_prepay_id : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    [DefaultValue("")]
    public string partnerId { get; set; } = "";

    [ProtoMember(2)]
    [DefaultValue("")]
    public string prepayId { get; set; } = "";

    [ProtoMember(3)]
    [DefaultValue("")]
    public string nonceStr { get; set; } = "";

    [ProtoMember(4)]
    [DefaultValue("")]
    public string packageValue { get; set; } = "";

    /// <summary>
    /// Text, not a number, so it can be handed on without conversion or reformatting.
    /// </summary>
    [ProtoMember(5)]
    [DefaultValue("")]
    public string timeStamp { get; set; } = "";

    /// <summary>
    /// WeChat Pay computes the signature over order parameters, so altering a signed one makes the
    /// signature no longer match.
    /// </summary>
    [ProtoMember(6)]
    [DefaultValue("")]
    public string sign { get; set; } = "";

    [ProtoMember(7)]
    [DefaultValue("")]
    public string extValue { get; set; } = "";

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
