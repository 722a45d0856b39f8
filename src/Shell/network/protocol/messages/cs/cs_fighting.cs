/*
 * Carries a level, a pay type and two texts as fields 1 to 4 of one payload.
 */
using System.ComponentModel;
using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.cs_fighting"/>. Enters a fight at a level.</summary>
[ProtoContract]
public sealed class cs_fighting : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    public int level { get; set; }

    [ProtoMember(2)]
    public int pay_type { get; set; }

    /// <summary>
    /// The declared default matches the initial value, so empty text can be left out and the reader
    /// still ends with empty text.
    /// </summary>
    [ProtoMember(3)]
    [DefaultValue("")]
    public string param { get; set; } = "";

    [ProtoMember(4)]
    [DefaultValue("")]
    public string param2 { get; set; } = "";

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
