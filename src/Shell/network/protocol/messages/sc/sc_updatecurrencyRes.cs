/*
 * Returns gold and red_packet together in one contract without a message id of its own.
 */
using ProtoBuf;

namespace network;

/// <summary>No id: the current currency; answers cs_updatecurrencyReq.</summary>
[ProtoContract]
public sealed class sc_updatecurrencyRes : IExtensible
{
    private IExtension? _extensionData;

    /// <summary>
    /// Wider than red_packet: long here, int there.
    /// </summary>
    [ProtoMember(1)]
    public long gold { get; set; }

    [ProtoMember(2)]
    public int red_packet { get; set; }

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
