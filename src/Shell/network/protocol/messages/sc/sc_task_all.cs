using ProtoBuf;

namespace network;

/// <summary>Travels under <see cref="ProtoID.sc_task_all"/>. All task progress values by task.</summary>
[ProtoContract]
public sealed class sc_task_all : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    public Dictionary<int, double> mapTask { get; set; } = new();

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
