using System.Runtime.InteropServices;

namespace Engine.Raylib.Native;

/// <summary>
/// Hands every mouse-button and cursor event of the window to a <see cref="RaylibPointerSource"/> as GLFW reports it,
/// in order, while raylib keeps receiving them too. raylib keeps only the button state of the last event poll, so a
/// press and release between two polls would never be seen. raylib links GLFW into its library without exporting
/// it; the library keeps its full symbol table, so the two GLFW setters are found there and checked against an
/// exported function before anything is called. The callbacks run inside raylib's event poll, on the window thread.
/// </summary>
internal static unsafe partial class GlfwPointerHook
{
    private const string RaylibLibrary = "raylib";
    private const string SetButtonCallback = "glfwSetMouseButtonCallback";
    private const string SetCursorCallback = "glfwSetCursorPosCallback";
    // An exported function whose table entry must match its real address: proof that the right file was read.
    private const string Anchor = "InitWindow";
    private const int LeftButton = 0;

    private static RaylibPointerSource? _target;
    private static nint _window;
    private static delegate* unmanaged<nint, nint, nint> _setButton;
    private static delegate* unmanaged<nint, nint, nint> _setCursor;
    private static delegate* unmanaged<nint, int, int, int, void> _previousButton;
    private static delegate* unmanaged<nint, double, double, void> _previousCursor;

    /// <summary>
    /// Routes the window's pointer events to <paramref name="target"/> as well as to raylib. False, with the reason,
    /// when GLFW's setters cannot be found safely; nothing is changed then. Window thread, after the window opened.
    /// </summary>
    public static bool TryInstall(RaylibPointerSource target, out string problem)
    {
        ArgumentNullException.ThrowIfNull(target);
        var window = (nint)Rl.GetWindowHandle();
        if (window == 0)
        {
            problem = "raylib gave no window handle";
            return false;
        }
        if (_target is not null)
        {
            Uninstall();
        }
        if (!TryFindSetters(out var setButton, out var setCursor, out problem))
        {
            return false;
        }
        _setButton = (delegate* unmanaged<nint, nint, nint>)setButton;
        _setCursor = (delegate* unmanaged<nint, nint, nint>)setCursor;
        _window = window;
        _target = target;
        _previousButton = (delegate* unmanaged<nint, int, int, int, void>)_setButton(window, (nint)(delegate* unmanaged<nint, int, int, int, void>)&OnMouseButton);
        _previousCursor = (delegate* unmanaged<nint, double, double, void>)_setCursor(window, (nint)(delegate* unmanaged<nint, double, double, void>)&OnCursorPos);
        problem = string.Empty;
        return true;
    }

    /// <summary>Gives raylib its own callbacks back and forgets the target. Before the window closes.</summary>
    public static void Uninstall()
    {
        if (_target is null)
        {
            return;
        }
        _setButton(_window, (nint)_previousButton);
        _setCursor(_window, (nint)_previousCursor);
        _target = null;
        _window = 0;
        _previousButton = null;
        _previousCursor = null;
    }

    private static bool TryFindSetters(out nint setButton, out nint setCursor, out string problem)
    {
        setButton = 0;
        setCursor = 0;
        try
        {
            if (!NativeLibrary.TryLoad(RaylibLibrary, typeof(Raylib_cs.Raylib).Assembly, null, out var library)
                || !NativeLibrary.TryGetExport(library, Anchor, out var anchor))
            {
                problem = "raylib's library was not found";
                return false;
            }
            DlInfo info;
            if (DlAddr(anchor, &info) == 0 || info.FileName == 0)
            {
                problem = "the file of raylib's library is unknown";
                return false;
            }
            var path = Marshal.PtrToStringUTF8(info.FileName)!;
            var offsets = ElfSymbols.FindFunctions(File.ReadAllBytes(path), [Anchor, SetButtonCallback, SetCursorCallback]);
            if (!offsets.TryGetValue(Anchor, out var anchorOffset) || info.Base + (nint)anchorOffset != anchor)
            {
                problem = $"the symbol table of {path} does not match the loaded library";
                return false;
            }
            if (!offsets.TryGetValue(SetButtonCallback, out var button) || !offsets.TryGetValue(SetCursorCallback, out var cursor))
            {
                problem = $"{path} has no GLFW input setters";
                return false;
            }
            setButton = info.Base + (nint)button;
            setCursor = info.Base + (nint)cursor;
            problem = string.Empty;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or OverflowException
            or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            problem = e.Message;
            return false;
        }
    }

    // GLFW_PRESS is 1, GLFW_RELEASE 0; only the left button stands for a touch.
    [UnmanagedCallersOnly]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && action is 0 or 1)
        {
            // Nothing may be thrown back into GLFW: it would end the process.
            try
            {
                _target?.OnLeftButton(action == 1);
            }
            catch (Exception)
            {
            }
        }
        if (_previousButton is not null)
        {
            _previousButton(window, button, action, mods);
        }
    }

    [UnmanagedCallersOnly]
    private static void OnCursorPos(nint window, double x, double y)
    {
        try
        {
            _target?.OnCursorMoved((float)x, (float)y);
        }
        catch (Exception)
        {
        }
        if (_previousCursor is not null)
        {
            _previousCursor(window, x, y);
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "dladdr")]
    private static partial int DlAddr(nint address, DlInfo* info);

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }
}
