namespace Engine.Lua.Binding;

/// <summary>What a metatable serves: members of a visible type, a callable delegate, an array, or nothing.</summary>
internal enum BindingKind
{
    Members,
    Delegate,
    Array,
    Opaque,
}
