using System.Runtime.InteropServices;

namespace Engine.Raylib.Native;

/// <summary>The one GL query raylib does not expose: the renderer's name, for logs and measured runs.</summary>
internal static partial class Gl
{
    private const uint Renderer = 0x1F01;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);

    /// <summary>The GL_RENDERER string of the current context, or empty. Window thread only.</summary>
    internal static string RendererName()
    {
        try
        {
            return Marshal.PtrToStringUTF8(GetString(Renderer)) ?? string.Empty;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return string.Empty;
        }
    }
}
