using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.sc_re_login"/>. The session is no longer valid: log in again.</summary>
[ProtoContract]
public sealed class sc_re_login : IExtensible
{
    private IExtension? _extensionData;

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
