/*
 * Pairs an unsigned id with a text value in one protobuf-net contract.
 */
using System.ComponentModel;
using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.sc_general"/>. A general value by id.</summary>
[ProtoContract]
public sealed class sc_general : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    public uint id { get; set; }

    /// <summary>
    /// Travels as text whatever it represents, so a reader that needs a number must parse it.
    /// </summary>
    [ProtoMember(2)]
    [DefaultValue("")]
    public string value { get; set; } = "";

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
