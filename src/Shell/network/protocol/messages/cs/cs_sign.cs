/*
 * Carries one number as field 1, the same wire form as cs_get_daily_reward, so only the id
 * separates them.
 */
using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.cs_sign"/>. Daily sign-in.</summary>
[ProtoContract]
public sealed class cs_sign : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    public int type { get; set; }

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
