using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.cs_mail_operate"/>. Acts on a mail; the type says how.</summary>
[ProtoContract]
public sealed class cs_mail_operate : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    public int type { get; set; }

    [ProtoMember(2)]
    public long param { get; set; }

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
