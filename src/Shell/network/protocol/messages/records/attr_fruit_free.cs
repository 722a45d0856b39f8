/*
 * Holds four numbers as a record without a message id, so ProtoSerializer has no entry for it and
 * it travels nested in another message.
 */
using ProtoBuf;

namespace network;

/// <summary>Free spins of the fruit game; carried by sc_fruit_game_all.free_info.</summary>
[ProtoContract]
public sealed class attr_fruit_free : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    public int type { get; set; }

    /// <summary>
    /// A count of 0 is left out and reads back as 0.
    /// </summary>
    [ProtoMember(2)]
    public int count { get; set; }

    [ProtoMember(3)]
    public int line { get; set; }

    [ProtoMember(4)]
    public int level { get; set; }

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
