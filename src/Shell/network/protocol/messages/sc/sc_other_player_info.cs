/*
 * Gathers a profile into one flat contract of text, int and long fields; zero numbers and empty
 * strings are omitted from the bytes and restored by the defaults on reading.
 */
using System.ComponentModel;
using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.sc_other_player_info"/>. Another player's profile.</summary>
[ProtoContract]
public sealed class sc_other_player_info : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    [DefaultValue("")]
    public string name { get; set; } = "";

    [ProtoMember(2)]
    public int sex { get; set; }

    [ProtoMember(3)]
    [DefaultValue("")]
    public string head { get; set; } = "";

    /// <summary>
    /// Held as long, like total_fail, so totals above 2147483647 fit.
    /// </summary>
    [ProtoMember(4)]
    public long total_win { get; set; }

    [ProtoMember(5)]
    public long total_fail { get; set; }

    [ProtoMember(6)]
    public int vip_level { get; set; }

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
