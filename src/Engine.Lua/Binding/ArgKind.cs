namespace Engine.Lua.Binding;

/// <summary>How a C# parameter type is filled from a Lua value.</summary>
internal enum ArgKind
{
    Boolean,
    Integer,
    Float,
    Decimal,
    Char,
    String,
    Bytes,
    Enum,
    Object,
    Delegate,
    Function,
    Table,
    SystemType,
    Array,
    Nullable,
    Struct,
    Class,
}
