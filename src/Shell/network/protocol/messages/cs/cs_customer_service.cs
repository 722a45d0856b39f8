using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.cs_customer_service"/>. Asks for the customer service contacts.</summary>
[ProtoContract]
public sealed class cs_customer_service : IExtensible
{
    private IExtension? _extensionData;

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
