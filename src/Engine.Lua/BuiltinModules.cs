namespace Engine.Lua;

/// <summary>The names of the native modules a <see cref="LuaVm"/> can offer to <c>require</c>.</summary>
public static class BuiltinModules
{
    /// <summary>JSON encode/decode with a null sentinel and object/array markers.</summary>
    public const string RapidJson = "rapidjson";

    /// <summary>Debian's lua-lpeg, loaded natively.</summary>
    public const string Lpeg = "lpeg";

    /// <summary>Protocol Buffers over binary descriptor sets.</summary>
    public const string Pb = "pb";

    /// <summary>Present so that require succeeds; every use raises "ffi is not available in this build".</summary>
    public const string Ffi = "ffi";

    /// <summary>All of them, in the order the script host registers them.</summary>
    public static IReadOnlyList<string> All { get; } = new[] { RapidJson, Lpeg, Pb, Ffi };
}
