using network;
using ProtoBuf;

/// <summary>
/// Reads and writes the payload of a message by its id, as the class named by that id, with protobuf-net. Ids
/// outside <see cref="ProtoID"/> read as none and write nothing. Stateless; safe from any thread.
/// </summary>
public partial class ProtoSerializer
{
    private static readonly Dictionary<ProtoID, Codec> Codecs = BuildCodecs();

    /// <summary>Reads one message of the class named by <paramref name="protoType"/> from the rest of <paramref name="stream"/>; none for an unknown id.</summary>
    public static object? ParseFrom(ProtoID protoType, Stream stream) =>
        Codecs.TryGetValue(protoType, out var codec) ? codec.Parse(stream) : null;

    /// <summary>
    /// Writes <paramref name="proto"/> as the class named by <paramref name="protoType"/>; an object of another class
    /// fails with <see cref="InvalidCastException"/> and none with <see cref="ArgumentNullException"/>; an unknown id
    /// writes nothing.
    /// </summary>
    public static void Serialize(ProtoID protoType, Stream stream, object proto)
    {
        if (Codecs.TryGetValue(protoType, out var codec))
        {
            // protobuf-net writes no bytes for none, which would travel as a message with every field at its default.
            ArgumentNullException.ThrowIfNull(proto);
            codec.Write(stream, proto);
        }
    }

    /// <summary>The class that travels under <paramref name="protoType"/>, or none for an unknown id.</summary>
    internal static Type? MessageType(ProtoID protoType) =>
        Codecs.TryGetValue(protoType, out var codec) ? codec.Type : null;

    private abstract class Codec
    {
        public abstract Type Type { get; }

        public abstract object Parse(Stream stream);

        public abstract void Write(Stream stream, object proto);
    }

    private sealed class Codec<T> : Codec
    {
        public override Type Type => typeof(T);

        public override object Parse(Stream stream) => Serializer.Deserialize<T>(stream)!;

        // The cast is the contract: a message of another class is an invalid cast, not a silent write.
        public override void Write(Stream stream, object proto) => Serializer.Serialize(stream, (T)proto);
    }

    // One codec per id, generated from the .proto files with the classes (ProtoSerializer.Codecs.cs in obj/).
    private static partial Dictionary<ProtoID, Codec> BuildCodecs();
}
