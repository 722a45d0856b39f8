using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.sc_reward_list"/>. Rewards granted to the player.</summary>
[ProtoContract]
public sealed class sc_reward_list : IExtensible
{
    private IExtension? _extensionData;

    /// <summary>One reward: its type and amount.</summary>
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
        public double num { get; set; }

        IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
            Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
    }

    [ProtoMember(1)]
    public int notice { get; set; }

    [ProtoMember(2)]
    public List<obj> rewards { get; set; } = new();

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
