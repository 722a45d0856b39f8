/*
 * Describes one mail as a nested record without a message id, with its awards as a table inside
 * it.
 */
using System.ComponentModel;
using ProtoBuf;

namespace network;

/// <summary>One mail with its awards; the element of the mail lists.</summary>
[ProtoContract]
public sealed class mail_info : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    public long id { get; set; }

    [ProtoMember(2)]
    [DefaultValue("")]
    public string title { get; set; } = "";

    [ProtoMember(3)]
    [DefaultValue("")]
    public string content { get; set; } = "";

    [ProtoMember(4)]
    public long time { get; set; }

    [ProtoMember(5)]
    public int state { get; set; }

    /// <summary>
    /// Starts empty, so entries can be added at once; the pair 2 to 1.5 travels as 32 0B, 08 02,
    /// then 11 and the double's eight bytes.
    /// </summary>
    [ProtoMember(6)]
    public Dictionary<int, double> award { get; set; } = new();

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
