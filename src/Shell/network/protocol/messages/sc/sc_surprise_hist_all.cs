/*
 * Bundles history entries by reusing the standalone message sc_surprise_hist_obj as its element,
 * so changing that contract's tags alters both messages.
 */
using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.sc_surprise_hist_all"/>. All surprise-prize history entries.</summary>
[ProtoContract]
public sealed class sc_surprise_hist_all : IExtensible
{
    private IExtension? _extensionData;

    /// <summary>
    /// Empty, not null, without entries.
    /// </summary>
    [ProtoMember(1)]
    public List<sc_surprise_hist_obj> list { get; set; } = new();

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
