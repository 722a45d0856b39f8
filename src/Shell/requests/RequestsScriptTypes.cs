using Engine.Lua;

/// <summary>What the scripts reach of the HTTP requests: the wrapper's operations and callback, the result record and its state.</summary>
public static class RequestsScriptTypes
{
    public static void Register(ScriptTypeRegistry types)
    {
        ArgumentNullException.ThrowIfNull(types);
        types.Register(typeof(HttpWrapper), ".ctor", "Create", "Post", "AddField", "PostJson", "Get", "GetTexture", "Dispose", "callback");
        types.Register(typeof(HttpResult));
        types.Register(typeof(HttpResultState));
    }
}
