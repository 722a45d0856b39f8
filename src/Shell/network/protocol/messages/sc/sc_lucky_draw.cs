/*
 * Returns a draw as its type plus two packed int arrays.
 */
using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.sc_lucky_draw"/>. Result of a lucky draw.</summary>
[ProtoContract]
public sealed class sc_lucky_draw : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    public int type { get; set; }

    /// <summary>
    /// Values 3 and 5 travel as 12 02 03 05; the array is null when the field is missing.
    /// </summary>
    [ProtoMember(2, IsPacked = true)]
    public int[]? result { get; set; }

    [ProtoMember(3, IsPacked = true)]
    public int[]? param { get; set; }

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
