/*
 * Carries a goods id plus an optional nested record that serves both for delivery and for payee
 * details; ProtoSerializer handles the pair as one payload.
 */
using System.ComponentModel;
using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.cs_convert"/>. Exchanges for a goods item, with the delivery or payee details.</summary>
[ProtoContract]
public sealed class cs_convert : IExtensible
{
    private IExtension? _extensionData;

    /// <summary>Delivery address or payee account of an exchange.</summary>
    [ProtoContract]
    public sealed class addr_info : IExtensible
    {
        /// <summary>
        /// Separate from the outer object's: undeclared fields read inside the nested record stay
        /// with it and are written back there.
        /// </summary>
        private IExtension? _extensionData;

        [ProtoMember(1)]
        [DefaultValue("")]
        public string name { get; set; } = "";

        [ProtoMember(2)]
        public int sex { get; set; }

        [ProtoMember(3)]
        [DefaultValue("")]
        public string city { get; set; } = "";

        [ProtoMember(4)]
        [DefaultValue("")]
        public string addr { get; set; } = "";

        /// <summary>
        /// A number, unlike the text phone of cs_bind_phone; eleven digits would overflow an int.
        /// </summary>
        [ProtoMember(5)]
        public long phone { get; set; }

        [ProtoMember(6)]
        [DefaultValue("")]
        public string payeeName { get; set; } = "";

        [ProtoMember(7)]
        [DefaultValue("")]
        public string payeeAcc { get; set; } = "";

        IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
            Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
    }

    [ProtoMember(1)]
    public int goods_id { get; set; }

    /// <summary>
    /// Null writes nothing, while a record with every member at its default still travels as 12 00,
    /// so the two can be told apart.
    /// </summary>
    [ProtoMember(2)]
    public addr_info? param { get; set; }

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
