/*
 * Carries two texts and a numeric code, written by field number with members at their default left
 * out.
 */
using System.ComponentModel;
using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.cs_bind_phone"/>. Binds a phone number to the account.</summary>
[ProtoContract]
public sealed class cs_bind_phone : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    [DefaultValue("")]
    public string phone { get; set; } = "";

    [ProtoMember(2)]
    [DefaultValue("")]
    public string pwd { get; set; } = "";

    /// <summary>
    /// Travels as a varint: 1234 becomes 18 D2 09, and 0 writes nothing.
    /// </summary>
    [ProtoMember(3)]
    public int code { get; set; }

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
