using KeraLua;

namespace Engine.Lua.Binding;

/// <summary>Sets a property or field from the value at stack index 3; the object of an instance member is at index 1.</summary>
internal delegate void MemberSetter(LuaState s, ObjectTranslator t);
