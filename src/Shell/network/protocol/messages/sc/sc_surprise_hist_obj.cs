using System.ComponentModel;
using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.sc_surprise_hist_obj"/>. One surprise-prize history entry; also the element of sc_surprise_hist_all.</summary>
[ProtoContract]
public sealed class sc_surprise_hist_obj : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    [DefaultValue("")]
    public string name { get; set; } = "";

    [ProtoMember(2)]
    public int goods_id { get; set; }

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
