/*
 * Carries four numbers as fields 1 to 4; zeros are left out, so a missing field reads the same as
 * a 0.
 */
using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.cs_fruit_play_game"/>. Plays one round of the fruit game.</summary>
[ProtoContract]
public sealed class cs_fruit_play_game : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    public int type { get; set; }

    [ProtoMember(2)]
    public int line { get; set; }

    [ProtoMember(3)]
    public int pay { get; set; }

    [ProtoMember(4)]
    public int test_type { get; set; }

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
