namespace ProtoGen;

/// <summary>How many values a field holds.</summary>
internal enum FieldShape
{
    Single,
    Repeated,
    Map,
}
