namespace ProtoGen;

/// <summary>One field of a message as the contract class states it.</summary>
/// <param name="Name">The field name, which is also the property name.</param>
/// <param name="Number">The wire number.</param>
/// <param name="Shape">Scalar, repeated or map.</param>
/// <param name="Type">The C# type of a scalar or element (a map: its value).</param>
/// <param name="KeyType">The C# key type of a map; null otherwise.</param>
/// <param name="Kind">What the element is on the wire.</param>
/// <param name="Format">protobuf-net's data format for zig-zag and fixed-size numbers; null for the default.</param>
/// <param name="Packed">A repeated number written packed.</param>
/// <param name="Comment">The comment above the field in the .proto, or null.</param>
internal sealed record ContractField(
    string Name,
    int Number,
    FieldShape Shape,
    string Type,
    string? KeyType,
    FieldKind Kind,
    string? Format,
    bool Packed,
    string? Comment);
