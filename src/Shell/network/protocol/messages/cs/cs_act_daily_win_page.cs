using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.cs_act_daily_win_page"/>. Asks for one page of a daily-win event ranking.</summary>
[ProtoContract]
public sealed class cs_act_daily_win_page : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    public int id { get; set; }

    [ProtoMember(2)]
    public int pos { get; set; }

    [ProtoMember(3)]
    public int num { get; set; }

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
