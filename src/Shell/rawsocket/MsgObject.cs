namespace network.protobuf;

/// <summary>A message id paired with its decoded message.</summary>
public readonly struct MsgObject
{
    public readonly ProtoID _protoType;
    public readonly object? _proto;

    public MsgObject(ProtoID protoType, object? proto)
    {
        _protoType = protoType;
        _proto = proto;
    }
}
