using System.ComponentModel;
using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.cs_get_message_code"/>. Asks for a verification code sent to a phone number.</summary>
[ProtoContract]
public sealed class cs_get_message_code : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    [DefaultValue("")]
    public string phone { get; set; } = "";

    [ProtoMember(2)]
    [DefaultValue("")]
    public string channel { get; set; } = "";

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
