using ProtoBuf;

namespace network;

/// <summary>No id: asks for the current currency; answered by sc_updatecurrencyRes.</summary>
[ProtoContract]
public sealed class cs_updatecurrencyReq : IExtensible
{
    private IExtension? _extensionData;

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
