/*
 * Leaves gaps between its values so that a member's number differs from its position.
 */
namespace Engine.Lua.Tests.Binding.Probes;

[ScriptVisible]
public enum Layer
{
    Bottom = 0,
    Middle = 5,
    Top = 10,
}
