using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using RlRaylib = Raylib_cs.Raylib;

namespace LittleWheels.Engine.Raylib;

/// <summary>
/// Brings the native libraries' own messages into the game's log, each distinct line once: Raylib's trace lines
/// (which it would print on standard output) and, on Linux, the sound library's complaints (which it would print
/// on standard error, dozens of them on a machine without a sound card).
/// </summary>
public static unsafe class NativeLog
{
    private static readonly HashSet<string> s_seen = new(StringComparer.Ordinal);
    private static bool s_installed;

    /// <summary>While true, Raylib's warnings are information: the caller reports the outcome itself.</summary>
    public static bool Quiet { get; set; }

    public static void Install()
    {
        if (s_installed) return;
        s_installed = true;
        RlRaylib.SetTraceLogLevel(TraceLogLevel.Warning);
        RlRaylib.SetTraceLogCallback(&OnRaylib);
        if (OperatingSystem.IsLinux()) InstallAlsa();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnRaylib(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args).Trim();
            LogLevel ours = (TraceLogLevel)level switch
            {
                TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
                TraceLogLevel.Warning when !Quiet => LogLevel.Warning,
                _ => LogLevel.Info,
            };
            Once(ours, "Raylib: " + message);
        }
        catch (Exception)
        {
            // A message that cannot be formatted is not worth a crash in native code.
        }
    }

    internal static void Once(LogLevel level, string message)
    {
        lock (s_seen)
        {
            if (!s_seen.Add(message)) return;
        }
        Log.Write(level, message);
    }

    // ---- ALSA: snd_lib_error_set_handler takes a printf-style handler ----

    private static void InstallAlsa()
    {
        if (!NativeLibrary.TryLoad("libasound.so.2", out IntPtr lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out IntPtr set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, nint, nint, nint, void>, int>)set)(&OnAlsa);
    }

    // The handler is variadic. On the 64-bit Linux calling conventions the first arguments after the format arrive
    // exactly like these fixed ones, so the usual one to three %s/%d of its messages can be filled in.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnAlsa(sbyte* file, int line, sbyte* function, int err, sbyte* fmt, nint a0, nint a1, nint a2)
    {
        try
        {
            string text = Printf(Marshal.PtrToStringUTF8((IntPtr)fmt) ?? "", a0, a1, a2);
            string where = Marshal.PtrToStringUTF8((IntPtr)function) ?? "";
            // The device's absence is reported once by the game itself; these are the details behind it.
            Once(LogLevel.Info, $"Sound library: {where}: {text}");
        }
        catch (Exception)
        {
        }
    }

    /// <summary>Fills %s, %d, %i, %u and %x from up to three arguments; anything else stays as written.</summary>
    internal static string Printf(string format, params nint[] args)
    {
        var sb = new StringBuilder(format.Length + 32);
        int next = 0;
        for (int i = 0; i < format.Length; i++)
        {
            char c = format[i];
            if (c != '%' || i + 1 >= format.Length)
            {
                sb.Append(c);
                continue;
            }
            int j = i + 1;
            while (j < format.Length && format[j] is 'l' or 'z' or 'h') j++;
            char conv = j < format.Length ? format[j] : '\0';
            if (conv == '%')
            {
                sb.Append('%');
                i = j;
                continue;
            }
            if (conv is not ('s' or 'd' or 'i' or 'u' or 'x') || next >= args.Length)
            {
                sb.Append(c);
                continue;
            }
            nint a = args[next++];
            sb.Append(conv switch
            {
                's' => a == 0 ? "(null)" : Marshal.PtrToStringUTF8(a) ?? "",
                'x' => ((uint)a).ToString("x", System.Globalization.CultureInfo.InvariantCulture),
                'u' => ((uint)a).ToString(System.Globalization.CultureInfo.InvariantCulture),
                _ => j > i + 1 ? ((long)a).ToString(System.Globalization.CultureInfo.InvariantCulture) : ((int)a).ToString(System.Globalization.CultureInfo.InvariantCulture),
            });
            i = j;
        }
        return sb.ToString().Trim();
    }
}
