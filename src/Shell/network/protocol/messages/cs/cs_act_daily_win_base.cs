using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.cs_act_daily_win_base"/>. Asks for the daily-win event overview.</summary>
[ProtoContract]
public sealed class cs_act_daily_win_base : IExtensible
{
    private IExtension? _extensionData;

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
