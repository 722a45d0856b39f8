using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.sc_fruit_game_all"/>. Full state of the fruit game, per game type, with the free spins.</summary>
[ProtoContract]
public sealed class sc_fruit_game_all : IExtensible
{
    private IExtension? _extensionData;

    /// <summary>State of one fruit game.</summary>
    [ProtoContract]
    // The record keeps the contract's own name.
#pragma warning disable CS8981
    public sealed class obj : IExtensible
#pragma warning restore CS8981
    {
        private IExtension? _extensionData;

        [ProtoMember(1)]
        public long energy { get; set; }

        [ProtoMember(2)]
        public long total_pay { get; set; }

        IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
            Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
    }

    [ProtoMember(1)]
    public Dictionary<int, obj> mapGameInfo { get; set; } = new();

    [ProtoMember(2)]
    public attr_fruit_free? free_info { get; set; }

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
