using KeraLua;

namespace Engine.Lua.Binding;

/// <summary>Pushes a property or field; the object of an instance member is at stack index 1.</summary>
internal delegate void MemberGetter(LuaState s, ObjectTranslator t);
