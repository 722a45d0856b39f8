/*
 * Carries one number as field 1; a type of 0 gives an empty payload, which reads back as 0.
 */
using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.cs_change_room"/>. Changes the game room.</summary>
[ProtoContract]
public sealed class cs_change_room : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    public int type { get; set; }

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
