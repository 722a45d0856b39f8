/*
 * Wraps a dictionary so that it can travel as a message, one entry per pair.
 */
using ProtoBuf;

namespace network;

/// <summary>A general int-to-int table.</summary>
[ProtoContract]
public sealed class attr_map_int_2_int : IExtensible
{
    private IExtension? _extensionData;

    /// <summary>
    /// The single pair 3 to 50 becomes 0A 04 08 03 10 32.
    /// </summary>
    [ProtoMember(1)]
    public Dictionary<int, int> mapData { get; set; } = new();

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
