/*
 * Carries two texts and a code in the same field layout as cs_bind_phone, so only the message id
 * tells the payloads apart.
 */
using System.ComponentModel;
using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.cs_reset_pwd"/>. Resets the password with a verification code.</summary>
[ProtoContract]
public sealed class cs_reset_pwd : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    [DefaultValue("")]
    public string phone { get; set; } = "";

    [ProtoMember(2)]
    [DefaultValue("")]
    public string new_pwd { get; set; } = "";

    /// <summary>
    /// Leading zeros do not survive in a number: 0042 is 42, sent as 18 2A.
    /// </summary>
    [ProtoMember(3)]
    public int code { get; set; }

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
