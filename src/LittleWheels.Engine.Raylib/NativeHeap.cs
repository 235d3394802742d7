using System.Runtime.InteropServices;

namespace LittleWheels.Engine.Raylib;

/// <summary>
/// The C library's heap, where the software GL driver keeps texture pixels. Freed blocks stay with the process
/// until the heap is trimmed, so after textures are let go the free pages are handed back. Only on Linux with
/// glibc; elsewhere (or on another C library) it does nothing.
/// </summary>
public static partial class NativeHeap
{
    private static bool s_missing = !OperatingSystem.IsLinux();
    private static int s_trimming;

    /// <summary>
    /// Trims on a worker thread: a trim walks the whole heap (milliseconds for a hundred megabytes), which a
    /// frame should not wait for. One at a time; a request while one runs is dropped.
    /// </summary>
    public static void TrimSoon()
    {
        if (s_missing || Interlocked.Exchange(ref s_trimming, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try
            {
                Trim();
            }
            finally
            {
                Volatile.Write(ref s_trimming, 0);
            }
        }, null);
    }

    /// <summary>Hands free pages of the C heap back to the system; false where that cannot be done.</summary>
    public static bool Trim()
    {
        if (s_missing) return false;
        try
        {
            malloc_trim(0);
            return true;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            s_missing = true;
            return false;
        }
    }

    /// <summary>Bytes in use and bytes free inside the C heap (main arena and others, mapped blocks included), or none.</summary>
    public static (long used, long free)? Usage()
    {
        if (s_missing) return null;
        try
        {
            MallInfo2 m = mallinfo2();
            return ((long)(m.uordblks + m.hblkhd), (long)m.fordblks);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [LibraryImport("libc.so.6")]
    private static partial int malloc_trim(nuint pad);

    [LibraryImport("libc.so.6")]
    private static partial MallInfo2 mallinfo2();
}
