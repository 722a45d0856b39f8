using KeraLua;

namespace Engine.Lua.Binding;

/// <summary>
/// A compiled call of one overload: reads the arguments from <paramref name="start"/> to <paramref name="top"/>
/// (the target first for instance methods), calls, pushes the results and returns their count.
/// </summary>
internal delegate int OverloadInvoker(LuaState s, ObjectTranslator t, int start, int top);
