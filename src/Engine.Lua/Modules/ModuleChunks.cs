using KeraLua;

namespace Engine.Lua.Modules;

/// <summary>The trusted Lua halves of the native modules, embedded as Modules/&lt;name&gt;.lua.</summary>
internal static class ModuleChunks
{
    /// <summary>
    /// Runs Modules/<paramref name="name"/>.lua with the <paramref name="args"/> values on top of the stack as its
    /// arguments (they are replaced by its <paramref name="results"/> results); false and the error otherwise.
    /// Under pcall: a module's opener never raises.
    /// </summary>
    public static bool Run(LuaState s, string name, int args, int results, out string error)
    {
        using (var stream = typeof(ModuleChunks).Assembly.GetManifestResourceStream($"Engine.Lua.Modules.{name}.lua")!)
        {
            var chunk = new byte[stream.Length];
            stream.ReadExactly(chunk);
            if (s.LoadBuffer(chunk, "=" + name, "t") != LuaStatus.OK)
            {
                error = s.ToString(-1, false);
                return false;
            }
        }
        s.Insert(-(args + 1));
        if (s.PCall(args, results, 0) != LuaStatus.OK)
        {
            error = s.ToString(-1, false);
            return false;
        }
        error = string.Empty;
        return true;
    }
}
