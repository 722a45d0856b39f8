using Engine.Lua;

namespace EventManager;

/// <summary>Callback types for the scripts' use; the shell itself uses neither.</summary>
[ScriptVisible]
public class DelegateType
{
    /// <summary>Gets one decoded message.</summary>
    [ScriptVisible]
    public delegate void ProtoCallback(object proto);

    [ScriptVisible]
    public delegate void OperationVerify();
}
