/*
 * Carries one number as field 1: type 2 travels as 08 02, while type 0 leaves a payload of no
 * bytes.
 */
using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.cs_get_daily_reward"/>. Claims the daily reward.</summary>
[ProtoContract]
public sealed class cs_get_daily_reward : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    public int type { get; set; }

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
