/*
 * Gathers the login type, credentials and client details into one payload; the ten members are
 * known on the wire by field number alone, so a rename leaves the bytes unchanged but a
 * renumbering does not.
 */
using System.ComponentModel;
using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.cs_login"/>. Login with account or device credentials and the channel details.</summary>
[ProtoContract]
public sealed class cs_login : IExtensible
{
    private IExtension? _extensionData;

    /// <summary>
    /// An unsigned varint, at most five bytes after its tag.
    /// </summary>
    [ProtoMember(1)]
    public uint type { get; set; }

    /// <summary>
    /// Starts as empty text so that a field missing on the wire does not read as null.
    /// </summary>
    [ProtoMember(2)]
    [DefaultValue("")]
    public string uid { get; set; } = "";

    [ProtoMember(3)]
    [DefaultValue("")]
    public string password { get; set; } = "";

    [ProtoMember(4)]
    [DefaultValue("")]
    public string channel { get; set; } = "";

    [ProtoMember(5)]
    [DefaultValue("")]
    public string sys_type { get; set; } = "";

    [ProtoMember(6)]
    [DefaultValue("")]
    public string phone_type { get; set; } = "";

    [ProtoMember(7)]
    [DefaultValue("")]
    public string oiid { get; set; } = "";

    [ProtoMember(8)]
    [DefaultValue("")]
    public string ciid { get; set; } = "";

    [ProtoMember(9)]
    [DefaultValue("")]
    public string param { get; set; } = "";

    /// <summary>
    /// Field 10 still has a one-byte tag (52); numbers from 16 up take two.
    /// </summary>
    [ProtoMember(10)]
    [DefaultValue("")]
    public string sub_channel { get; set; } = "";

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
