using System.Runtime.InteropServices;
using Raylib_cs;
using RlRaylib = Raylib_cs.Raylib;

namespace LittleWheels.Engine.Raylib;

/// <summary>
/// Keeps Raylib's idea of the window's size equal to the real client area. Windows may shrink a window while it is
/// being made (a saved size that does not fit the work area, beside the title bar): that resize comes before
/// Raylib listens for one, and it would go on drawing, and reading screenshots, at the size it asked for — a band of
/// nothing along one edge and the picture's far side cut off. Elsewhere the system's resizes reach Raylib as events.
/// </summary>
internal static partial class ClientArea
{
    [StructLayout(LayoutKind.Sequential)]
    private struct Rect
    {
        public int Left, Top, Right, Bottom;
    }

    [LibraryImport("user32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetClientRect(IntPtr window, out Rect rect);

    [LibraryImport("raylib", EntryPoint = "rlSetFramebufferWidth")]
    private static partial void SetFramebufferWidth(int width);

    [LibraryImport("raylib", EntryPoint = "rlSetFramebufferHeight")]
    private static partial void SetFramebufferHeight(int height);

    private static bool _told;

    /// <summary>The real client size when the system can tell it (Windows), or none.</summary>
    public static (int width, int height)? Real()
    {
        if (!OperatingSystem.IsWindows()) return null;
        IntPtr window;
        unsafe { window = (IntPtr)RlRaylib.GetWindowHandle(); }
        if (window == IntPtr.Zero || !GetClientRect(window, out Rect r)) return null;
        return (r.Right - r.Left, r.Bottom - r.Top);
    }

    /// <summary>
    /// When the client area differs from what Raylib draws at (and the window is not minimised or fullscreen),
    /// Raylib takes the real size: its screen size, the viewport and the projection, as after a resize.
    /// Returns whether it changed anything.
    /// </summary>
    public static bool Follow() => Real() is { } real && Follow(real.width, real.height);

    internal static bool Follow(int width, int height)
    {
        if (width < 1 || height < 1 || RlRaylib.IsWindowFullscreen() || RlRaylib.IsWindowMinimized()) return false;
        int drawnW = RlRaylib.GetScreenWidth(), drawnH = RlRaylib.GetScreenHeight();
        if (width == drawnW && height == drawnH) return false;
        // Said once: a system that does this on every resize would otherwise fill the log.
        if (!_told) Log.Info($"The window's client area is {width}x{height}, not the {drawnW}x{drawnH} it was made at; drawing follows it");
        _told = true;
        // Raylib's SetWindowSize records the size; the system's window already has it, so nothing moves.
        RlRaylib.SetWindowSize(width, height);
        SetFramebufferWidth(width);
        SetFramebufferHeight(height);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        return true;
    }
}
