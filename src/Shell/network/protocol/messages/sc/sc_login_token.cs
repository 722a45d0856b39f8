/*
 * Wraps one token string in a protobuf-net contract that retains unknown fields.
 */
using System.ComponentModel;
using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.sc_login_token"/>. Token of the logged-in session.</summary>
[ProtoContract]
public sealed class sc_login_token : IExtensible
{
    private IExtension? _extensionData;

    /// <summary>
    /// Never null after reading a message without it; test for empty instead.
    /// </summary>
    [ProtoMember(1)]
    [DefaultValue("")]
    public string token { get; set; } = "";

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
