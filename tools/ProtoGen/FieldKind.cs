namespace ProtoGen;

/// <summary>What a field's value is, as far as the class's defaults depend on it.</summary>
internal enum FieldKind
{
    Number,
    String,
    Bytes,
    Message,
}
