/*
 * Supplies the function that require "lpeg" runs, which LuaVm.AddBuiltinModule stores in
 * package.preload. PushOpener takes the cached result of Located, whose first call runs Locate:
 * platform check, path lookup, interpreter promotion, library load, symbol lookup, in that order.
 * A failed step stops the chain and returns a zero pointer with a message, so a missing library
 * surfaces as a Lua error at require and not while the VM is being set up.
 */
using Engine.Lua.Binding;
using Engine.Lua.Interop;
using KeraLua;

namespace Engine.Lua.Modules;

/// <summary>
/// lpeg from Debian's lua-lpeg package (its lua/5.4/lpeg.so). That library leaves the Lua API undefined, so the
/// interpreter KeraLua loaded is first re-opened with RTLD_GLOBAL. Located once per process.
/// </summary>
internal static class LpegModule
{
    public const string InstallHint = "install Debian's lua-lpeg package (apt-get install lua-lpeg)";

    internal static readonly string[] DefaultCandidates =
    {
        "/usr/lib/x86_64-linux-gnu/lua/5.4/lpeg.so",
        "/usr/lib/aarch64-linux-gnu/lua/5.4/lpeg.so",
        "/usr/lib/lua/5.4/lpeg.so",
        "/usr/lib64/lua/5.4/lpeg.so",
        "/usr/local/lib/lua/5.4/lpeg.so",
    };

    private static readonly object _gate = new();
    /// <summary>
    /// Null until the first lookup, then either a pointer with a null Error or a zero pointer with
    /// a message. Failures are kept too, so installing lpeg later takes effect only in a new
    /// process.
    /// </summary>
    private static (IntPtr Open, string? Error)? _located;

    /// <summary>Pushes the preload function: lpeg's own luaopen_lpeg, or one that raises how to get it.</summary>
    public static void PushOpener(LuaState s)
    {
        var (open, error) = Located();
        if (open != IntPtr.Zero)
        {
            LuaNative.lua_pushcclosure(s.Handle, open, 0);
            return;
        }
        LuaWrappers.PushRaiser(s, error!);
    }

    /// <summary>Finds and loads lpeg.so among the candidates, else under /usr/lib; returns luaopen_lpeg or why not.</summary>
    internal static (IntPtr Open, string? Error) Locate(IEnumerable<string> candidates, bool searchSystem)
    {
        if (!OperatingSystem.IsLinux())
        {
            return (IntPtr.Zero, "module 'lpeg' is not available: the native lpeg module is loaded on Linux only");
        }
        // The first existing candidate wins, so order matters; the slower directory walk runs only
        // when none exists and searchSystem is true.
        var path = candidates.FirstOrDefault(File.Exists) ?? (searchSystem ? Search() : null);
        if (path is null)
        {
            return (IntPtr.Zero, $"module 'lpeg' is not available: lua/5.4/lpeg.so was not found; {InstallHint}");
        }
        // Must come before OpenLocal: RTLD_NOW resolves undefined lua_* symbols during dlopen,
        // which would fail if they were not yet global.
        if (!PromoteInterpreter(out var promoteError))
        {
            return (IntPtr.Zero, $"module 'lpeg' is not available: {promoteError}");
        }
        var handle = NativeLibraries.OpenLocal(path, out var error);
        if (handle == IntPtr.Zero)
        {
            return (IntPtr.Zero, $"module 'lpeg' could not be loaded from {path}: {error}; {InstallHint}");
        }
        // The library handle is left open because the returned pointer is valid only while the
        // library stays mapped.
        var open = NativeLibraries.Symbol(handle, "luaopen_lpeg");
        return open == IntPtr.Zero
            ? (IntPtr.Zero, $"module 'lpeg': {path} has no luaopen_lpeg; {InstallHint}")
            : (open, null);
    }

    private static (IntPtr Open, string? Error) Located()
    {
        lock (_gate)
        {
            return _located ??= Locate(DefaultCandidates, searchSystem: true);
        }
    }

    private static string? Search()
    {
        // Depth counts directories below the root: x86_64-linux-gnu/lua/5.4 is three down, so a
        // limit of 4 reaches it with one level to spare.
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 4 };
        foreach (var root in new[] { "/usr/lib", "/usr/local/lib" })
        {
            if (!Directory.Exists(root))
            {
                continue;
            }
            // The path test rejects builds for other Lua versions, such as one under /lua/5.3/.
            var found = Directory.EnumerateFiles(root, "lpeg.so", options)
                .FirstOrDefault(p => p.Replace('\\', '/').Contains("/lua/5.4/", StringComparison.Ordinal));
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    // .NET loads liblua54.so RTLD_LOCAL; lpeg.so needs its lua_* symbols in the global scope.
    private static bool PromoteInterpreter(out string? error)
    {
        error = null;
        // The mapped path comes first because dlopen on an already loaded file promotes that same
        // instance, while another copy would be loaded as a separate library.
        var path = LoadedInterpreterPath() ?? new[]
        {
            Path.Combine(AppContext.BaseDirectory, "liblua54.so"),
            Path.Combine(AppContext.BaseDirectory, "runtimes", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier, "native", "liblua54.so"),
            Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "liblua54.so"),
        }.FirstOrDefault(File.Exists);
        if (path is null)
        {
            error = "the interpreter library liblua54.so was not found";
            return false;
        }
        if (NativeLibraries.OpenGlobal(path, out var openError) == IntPtr.Zero)
        {
            error = $"could not re-open {path}: {openError}";
            return false;
        }
        return true;
    }

    private static string? LoadedInterpreterPath()
    {
        try
        {
            // Cuts each line at its first slash, so one ending in "/app/liblua54.so" yields that
            // path; lines without a slash, such as [heap], yield null.
            return File.ReadLines("/proc/self/maps")
                .Select(line => line.IndexOf('/') is var slash and >= 0 ? line[slash..] : null)
                .FirstOrDefault(p => p is not null && p.EndsWith("/liblua54.so", StringComparison.Ordinal));
        }
        catch (IOException)
        {
            return null;
        }
    }
}
