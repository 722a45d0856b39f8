/*
 * Sends two separate lists of winners that share the nested obj record, so a change to that record
 * affects both. The tag alone decides which list an entry joins: 1 for money_rank_list, 2 for
 * recent_list.
 */
using System.ComponentModel;
using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.sc_jackpot_history"/>. Jackpot winners: the biggest and the most recent.</summary>
[ProtoContract]
public sealed class sc_jackpot_history : IExtensible
{
    private IExtension? _extensionData;

    /// <summary>One jackpot win.</summary>
    [ProtoContract]
    // The record keeps the contract's own name.
#pragma warning disable CS8981
    public sealed class obj : IExtensible
#pragma warning restore CS8981
    {
        private IExtension? _extensionData;

        /// <summary>
        /// Empty text is omitted from the bytes and read back as "" through the initializer.
        /// </summary>
        [ProtoMember(1)]
        [DefaultValue("")]
        public string name { get; set; } = "";

        [ProtoMember(2)]
        [DefaultValue("")]
        public string head { get; set; } = "";

        [ProtoMember(3)]
        public int vip_level { get; set; }

        /// <summary>
        /// A long, so amounts beyond the int range fit.
        /// </summary>
        [ProtoMember(4)]
        public long gold { get; set; }

        [ProtoMember(5)]
        public long time { get; set; }

        IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
            Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
    }

    [ProtoMember(1)]
    public List<obj> money_rank_list { get; set; } = new();

    /// <summary>
    /// Filled independently of money_rank_list; either one can be empty while the other has
    /// entries.
    /// </summary>
    [ProtoMember(2)]
    public List<obj> recent_list { get; set; } = new();

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
