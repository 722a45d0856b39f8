/*
 * Holds a page as an id plus a list of nested obj records, which protobuf-net writes as
 * length-delimited submessages under tag 2. Outer message and record each keep their own unknown
 * fields.
 */
using System.ComponentModel;
using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.sc_act_daily_win_page"/>. One page of a daily-win event ranking.</summary>
[ProtoContract]
public sealed class sc_act_daily_win_page : IExtensible
{
    private IExtension? _extensionData;

    /// <summary>One ranked player.</summary>
    [ProtoContract]
    // The record keeps the contract's own name.
#pragma warning disable CS8981
    public sealed class obj : IExtensible
#pragma warning restore CS8981
    {
        private IExtension? _extensionData;

        [ProtoMember(1)]
        public long pid { get; set; }

        /// <summary>
        /// An empty name is left off the wire, and the initializer puts "" back on reading.
        /// </summary>
        [ProtoMember(2)]
        [DefaultValue("")]
        public string name { get; set; } = "";

        [ProtoMember(3)]
        [DefaultValue("")]
        public string head { get; set; } = "";

        [ProtoMember(4)]
        public int rank { get; set; }

        IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
            Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
    }

    [ProtoMember(1)]
    public int id { get; set; }

    /// <summary>
    /// Elements are appended in wire order while reading; a page without players leaves the list
    /// empty.
    /// </summary>
    [ProtoMember(2)]
    public List<obj> players { get; set; } = new();

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
