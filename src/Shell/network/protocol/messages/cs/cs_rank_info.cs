/*
 * Carries a number and a flag as fields 1 and 2 of one payload.
 */
using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.cs_rank_info"/>. Asks for a ranking list.</summary>
[ProtoContract]
public sealed class cs_rank_info : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    public int type { get; set; }

    /// <summary>
    /// True travels as 10 01; false writes nothing and reads back as false.
    /// </summary>
    [ProtoMember(2)]
    public bool now { get; set; }

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
