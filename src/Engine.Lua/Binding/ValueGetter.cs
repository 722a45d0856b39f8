using KeraLua;

namespace Engine.Lua.Binding;

/// <summary>Pushes a property or field of the target (null for statics).</summary>
internal delegate void ValueGetter(LuaState s, ObjectTranslator t, object? target);
