/*
 * Lists removed items by id alone, in one packed array.
 */
using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.sc_item_del"/>. Bag items removed.</summary>
[ProtoContract]
public sealed class sc_item_del : IExtensible
{
    private IExtension? _extensionData;

    /// <summary>
    /// Ids 1 and 300 travel as 0A 03 01 AC 02. Null when absent.
    /// </summary>
    [ProtoMember(1, IsPacked = true)]
    public long[]? item_id { get; set; }

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
