using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace LittleWheels.Hosting;

/// <summary>
/// Keeps standard output for the automation console's answers alone: the process's stdout descriptor is pointed
/// at stderr (so native libraries' prints land there too), and the answers go to a private copy of the old one.
/// </summary>
internal static partial class StdoutGuard
{
    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup2(int oldFd, int newFd);

    public static TextWriter Claim()
    {
        Console.Out.Flush();
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                int saved = dup(1);
                if (saved >= 0 && dup2(2, 1) >= 0)
                {
                    var stream = new FileStream(new SafeFileHandle(saved, ownsHandle: true), FileAccess.Write, 1);
                    var answers = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
                    Console.SetOut(Console.Error);
                    return answers;
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Fall through to the managed writer.
            }
        }
        // Answers are UTF-8 JSON everywhere: on Windows, Console.Out to a pipe would use the ANSI code page, and a
        // name with a letter outside it would reach the reader as bytes it cannot decode.
        TextWriter utf8 = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
        Console.SetOut(Console.Error);
        return utf8;
    }
}
