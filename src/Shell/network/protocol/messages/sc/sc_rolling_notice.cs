using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.sc_rolling_notice"/>. A rolling notice with its parameters.</summary>
[ProtoContract]
public sealed class sc_rolling_notice : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    public int type { get; set; }

    [ProtoMember(2)]
    public List<string> param { get; set; } = new();

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
