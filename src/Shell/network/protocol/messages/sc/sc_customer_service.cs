/*
 * Delivers contacts as a repeated submessage: the outer contract owns the list, and its nested obj
 * pairs an int kind with a text value.
 */
using System.ComponentModel;
using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.sc_customer_service"/>. Customer service contacts.</summary>
[ProtoContract]
public sealed class sc_customer_service : IExtensible
{
    private IExtension? _extensionData;

    /// <summary>One contact: its kind and value.</summary>
    [ProtoContract]
    // The record keeps the contract's own name.
#pragma warning disable CS8981
    public sealed class obj : IExtensible
#pragma warning restore CS8981
    {
        private IExtension? _extensionData;

        /// <summary>
        /// A kind of 0 is not written, so a reader cannot tell it from a missing field.
        /// </summary>
        [ProtoMember(1)]
        public int type { get; set; }

        [ProtoMember(2)]
        [DefaultValue("")]
        public string val { get; set; } = "";

        IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
            Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
    }

    /// <summary>
    /// Reading adds to this list, so it must not be null-checked as a sign of "no contacts"; test
    /// its count.
    /// </summary>
    [ProtoMember(1)]
    public List<obj> customer_service_list { get; set; } = new();

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
