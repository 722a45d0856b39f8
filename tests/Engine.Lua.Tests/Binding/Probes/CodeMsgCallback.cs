/*
 * Gives Widget.OnCode a custom two-argument delegate type, so conversion is not tested with Action
 * and Func alone.
 */
namespace Engine.Lua.Tests.Binding.Probes;

public delegate void CodeMsgCallback(int code, string message);
