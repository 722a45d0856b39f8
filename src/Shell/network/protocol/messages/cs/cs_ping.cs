using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.cs_ping"/>. Keep-alive ping; the server answers with sc_pong.</summary>
[ProtoContract]
public sealed class cs_ping : IExtensible
{
    private IExtension? _extensionData;

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
