namespace ProtoGen;

/// <summary>One message of a .proto file, with its nested records, as a contract class.</summary>
/// <param name="Name">The message name, which is also the class name.</param>
/// <param name="File">The .proto file's base name ("cs", "sc", "define").</param>
/// <param name="Namespace">The C# namespace: the file's csharp_namespace option, else its package.</param>
/// <param name="Id">The message id from the "// id N" comment above it; null for a record.</param>
/// <param name="Comment">The rest of the comment above it, as one line; null when there is none.</param>
internal sealed record ContractMessage(
    string Name,
    string File,
    string Namespace,
    uint? Id,
    string? Comment,
    IReadOnlyList<ContractField> Fields,
    IReadOnlyList<ContractMessage> Nested);
