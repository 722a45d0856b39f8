using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.cs_get_task_reward"/>. Claims the rewards of the listed tasks.</summary>
[ProtoContract]
public sealed class cs_get_task_reward : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1, IsPacked = true)]
    public int[]? sz_id { get; set; }

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
