using KeraLua;

namespace Engine.Lua.Binding;

/// <summary>Sets a property or field of the target (null for statics) from the Lua value at an index.</summary>
internal delegate void ValueSetter(LuaState s, ObjectTranslator t, object? target, int valueIdx);
