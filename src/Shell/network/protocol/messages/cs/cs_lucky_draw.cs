/*
 * Carries two numbers as fields 1 and 2, each left out when 0.
 */
using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.cs_lucky_draw"/>. Draws in the lucky draw.</summary>
[ProtoContract]
public sealed class cs_lucky_draw : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    public int type { get; set; }

    /// <summary>
    /// Type 1 with times 10 travels as 08 01 10 0A.
    /// </summary>
    [ProtoMember(2)]
    public int times { get; set; }

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
