// KeraLua's state type shares its name with this project's namespace.
global using LuaState = KeraLua.Lua;
