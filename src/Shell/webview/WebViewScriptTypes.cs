using Engine.Lua;

/// <summary>What the scripts reach of the web view besides the [ScriptVisible] types: the two enumerations.</summary>
public static class WebViewScriptTypes
{
    public static void Register(ScriptTypeRegistry types)
    {
        ArgumentNullException.ThrowIfNull(types);
        types.Register(typeof(WebViewState));
        types.Register(typeof(WebViewEventType));
    }
}
