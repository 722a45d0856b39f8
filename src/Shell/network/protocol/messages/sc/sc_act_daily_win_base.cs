using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.sc_act_daily_win_base"/>. Daily-win event overview.</summary>
[ProtoContract]
public sealed class sc_act_daily_win_base : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    public long act_win { get; set; }

    /// <summary>
    /// Starts empty, so a message without entries yields an empty map, not null.
    /// </summary>
    [ProtoMember(2)]
    public Dictionary<int, int> completes { get; set; } = new();

    [ProtoMember(3)]
    public Dictionary<int, int> ranks { get; set; } = new();

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
