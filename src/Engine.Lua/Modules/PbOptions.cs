namespace Engine.Lua.Modules;

/// <summary>How absent fields read on decode (<c>pb.option</c>).</summary>
internal enum PbDefaults
{
    /// <summary>proto3 fields get their zero values, proto2 fields stay nil.</summary>
    Auto,

    /// <summary>Absent fields stay nil.</summary>
    None,

    /// <summary>Every absent scalar field gets its declared default or zero.</summary>
    Use,

    /// <summary>Nothing is filled in; decoded messages get the type's defaults table as their metatable.</summary>
    Metatable,
}

/// <summary>How 64-bit integers beyond 2^52 decode (<c>pb.option</c>).</summary>
internal enum PbInt64
{
    Number,
    String,
    HexString,
}
