using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.sc_convert_history"/>. The player's exchange history.</summary>
[ProtoContract]
public sealed class sc_convert_history : IExtensible
{
    private IExtension? _extensionData;

    /// <summary>One exchange: the goods and its time.</summary>
    [ProtoContract]
    // The record keeps the contract's own name.
#pragma warning disable CS8981
    public sealed class obj : IExtensible
#pragma warning restore CS8981
    {
        private IExtension? _extensionData;

        [ProtoMember(1)]
        public int id { get; set; }

        [ProtoMember(2)]
        public long time { get; set; }

        IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
            Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
    }

    [ProtoMember(1)]
    public List<obj> convert_list { get; set; } = new();

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
