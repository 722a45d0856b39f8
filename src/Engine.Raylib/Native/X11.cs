using System.Runtime.InteropServices;

namespace Engine.Raylib.Native;

/// <summary>The two Xlib calls the display probe needs; nothing else of X11 is used directly.</summary>
internal static partial class X11
{
    private const string Library = "libX11.so.6";

    [LibraryImport(Library, EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    internal static partial IntPtr OpenDisplay(string? displayName);

    // Used only when two threads probe the same display at once; the kept connection lives with the process.
    [LibraryImport(Library, EntryPoint = "XCloseDisplay")]
    internal static partial int CloseDisplay(IntPtr display);
}
