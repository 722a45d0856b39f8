using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.cs_convert_history"/>. Asks for the exchange history.</summary>
[ProtoContract]
public sealed class cs_convert_history : IExtensible
{
    private IExtension? _extensionData;

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
