using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.sc_jackpot_info"/>. Current jackpot values.</summary>
[ProtoContract]
public sealed class sc_jackpot_info : IExtensible
{
    private IExtension? _extensionData;

    /// <summary>One jackpot and its value.</summary>
    [ProtoContract]
    // The record keeps the contract's own name.
#pragma warning disable CS8981
    public sealed class obj : IExtensible
#pragma warning restore CS8981
    {
        private IExtension? _extensionData;

        [ProtoMember(1)]
        public int type { get; set; }

        [ProtoMember(2)]
        public long value { get; set; }

        IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
            Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
    }

    [ProtoMember(1)]
    public List<obj> jackpot_list { get; set; } = new();

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
