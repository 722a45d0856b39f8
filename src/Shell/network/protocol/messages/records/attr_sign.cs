using ProtoBuf;

namespace network;

/// <summary>Sign-in progress: the day reached, its reward and the task value.</summary>
[ProtoContract]
public sealed class attr_sign : IExtensible
{
    private IExtension? _extensionData;

    [ProtoMember(1)]
    public int day { get; set; }

    [ProtoMember(2)]
    public int reward { get; set; }

    [ProtoMember(3)]
    public double task_value { get; set; }

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
        Extensible.GetExtensionObject(ref _extensionData, createIfMissing);
}
