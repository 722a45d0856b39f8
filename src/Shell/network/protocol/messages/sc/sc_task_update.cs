/*
 * Pairs one int type with a double, the same value type that sc_task_all.mapTask uses.
 */
using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.sc_task_update"/>. Progress of one task.</summary>
[ProtoContract]
public sealed class sc_task_update : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    public int type { get; set; }

    /// <summary>
    /// Encoded as eight fixed bytes; zero is omitted.
    /// </summary>
    [ProtoMember(2)]
    public double value { get; set; }

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
