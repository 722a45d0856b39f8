namespace DevServer.Game;

/// <summary>One message the server sends: the id it travels under and the contract object to encode.</summary>
internal sealed record Reply(ProtoID Id, object Message)
{
    /// <summary>The protobuf payload of <see cref="Message"/> as the class named by <see cref="Id"/>.</summary>
    public byte[] Payload()
    {
        using var stream = new MemoryStream();
        ProtoSerializer.Serialize(Id, stream, Message);
        return stream.ToArray();
    }
}
