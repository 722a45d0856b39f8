/*
 * Carries a name and a card number as fields 1 and 2, each sent as UTF-8 with its byte length in
 * front.
 */
using System.ComponentModel;
using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.cs_real_id"/>. Real-name verification.</summary>
[ProtoContract]
public sealed class cs_real_id : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    [DefaultValue("")]
    public string name { get; set; } = "";

    /// <summary>
    /// Being text, it keeps leading zeros and letters.
    /// </summary>
    [ProtoMember(2)]
    [DefaultValue("")]
    public string id_card { get; set; } = "";

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
