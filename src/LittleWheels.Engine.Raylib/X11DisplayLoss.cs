using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace LittleWheels.Engine.Raylib;

/// <summary>
/// The window taken away from outside (destroyed by another program, its connection killed, the X server gone).
/// Xlib's own handlers print a line the log never sees and end the process with the code of a bad flag, before
/// anything is saved. These say what happened, let the game save what it can, and end with a code of its own.
/// </summary>
internal static unsafe class X11DisplayLoss
{
    private static Action<string>? s_onLost;
    private static int s_exitCode;
    private static int s_lost;

    /// <summary>
    /// From now on a lost window calls <paramref name="onLost"/> (on the thread that met it, inside the X call)
    /// and then ends the process with <paramref name="exitCode"/>: Xlib allows no way back from a lost connection.
    /// </summary>
    public static void Install(int exitCode, Action<string> onLost)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        s_onLost = onLost;
        s_exitCode = exitCode;
        try
        {
            XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&OnError);
            XSetIOErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&OnIOError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X library: the window runs on something else, which has its own way of ending.
        }
    }

    /// <summary>Words for the X error codes a window taken away gives; the number for any other.</summary>
    internal static string ErrorName(int code) => code switch
    {
        3 => "BadWindow",
        4 => "BadPixmap",
        8 => "BadMatch",
        9 => "BadDrawable",
        13 => "BadGC",
        _ => $"X error {code}",
    };

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnError(IntPtr display, IntPtr ev)
    {
        // XErrorEvent: type, display, resource id, serial, then the error, request and minor codes as bytes.
        byte* e = (byte*)ev;
        int at = IntPtr.Size == 8 ? 32 : 16;
        Lost($"the X server refused a request for the window ({ErrorName(e[at])}, request {e[at + 1]}): the window was taken away");
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnIOError(IntPtr display)
    {
        Lost("the connection to the X server was lost (the window was killed or the server ended)");
        return 0;
    }

    private static void Lost(string what)
    {
        // A second fault while saving (another X call) ends at once.
        if (Interlocked.Exchange(ref s_lost, 1) == 0)
        {
            try
            {
                s_onLost?.Invoke(what);
            }
            catch (Exception)
            {
                // Saving is the last thing this process does; a failure in it must not keep it alive.
            }
        }
        _exit(s_exitCode);
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XSetErrorHandler(IntPtr handler);
    [DllImport("libX11.so.6")] private static extern IntPtr XSetIOErrorHandler(IntPtr handler);
    [DllImport("libc")] private static extern void _exit(int status);
}
