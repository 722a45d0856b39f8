using System.Runtime.InteropServices;

namespace Engine.Lua.Interop;

/// <summary>dlopen/dlsym, for loading Lua C modules that need the interpreter's symbols (Linux only).</summary>
internal static partial class NativeLibraries
{
    private const int RtldNow = 0x2;
    private const int RtldGlobal = 0x100;

    [LibraryImport("libc", EntryPoint = "dlopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr DlOpen(string? file, int mode);

    [LibraryImport("libc", EntryPoint = "dlsym", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr DlSym(IntPtr handle, string name);

    [LibraryImport("libc", EntryPoint = "dlerror")]
    private static partial IntPtr DlError();

    /// <summary>Opens a library with its symbols visible to libraries opened later (RTLD_GLOBAL).</summary>
    public static IntPtr OpenGlobal(string path, out string? error) => Open(path, RtldNow | RtldGlobal, out error);

    /// <summary>Opens a library with its symbols private to it.</summary>
    public static IntPtr OpenLocal(string path, out string? error) => Open(path, RtldNow, out error);

    public static IntPtr Symbol(IntPtr handle, string name) => DlSym(handle, name);

    private static IntPtr Open(string path, int mode, out string? error)
    {
        error = null;
        try
        {
            var handle = DlOpen(path, mode);
            if (handle == IntPtr.Zero)
            {
                error = Marshal.PtrToStringUTF8(DlError()) ?? "dlopen failed";
            }
            return handle;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            error = e.Message;
            return IntPtr.Zero;
        }
    }
}
