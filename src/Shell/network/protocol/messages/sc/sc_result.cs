using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.sc_result"/>. Result code of a request.</summary>
[ProtoContract]
public sealed class sc_result : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    public uint id { get; set; }

    [ProtoMember(2)]
    public int result { get; set; }

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
