/*
 * Carries the payment types as one string rather than a repeated field, so splitting them is left
 * to the reader.
 */
using System.ComponentModel;
using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.sc_system_pay_type"/>. The payment types on offer.</summary>
[ProtoContract]
public sealed class sc_system_pay_type : IExtensible
{
    private IExtension? _extensionData;

    /// <summary>
    /// Stays "" when the field is absent.
    /// </summary>
    [ProtoMember(1)]
    [DefaultValue("")]
    public string value { get; set; } = "";

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
