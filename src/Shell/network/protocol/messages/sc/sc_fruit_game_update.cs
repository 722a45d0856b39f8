/*
 * Pairs a type with the two longs that sc_fruit_game_all.obj holds under tags 1 and 2; here they
 * sit under 2 and 3, so the two encodings are not interchangeable.
 */
using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.sc_fruit_game_update"/>. Update of one fruit game's state.</summary>
[ProtoContract]
public sealed class sc_fruit_game_update : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    public int type { get; set; }

    [ProtoMember(2)]
    public long energy { get; set; }

    [ProtoMember(3)]
    public long total_pay { get; set; }

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
