using Engine.Lua;

// A type in the global namespace: CS.GlobalProbe.
[ScriptVisible]
public static class GlobalProbe
{
    public static string Hello() => "hello from the global namespace";
}
