using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace LittleWheels.Engine;

/// <summary>
/// Reads a file that the game did not write itself (an asset, the preferences, the settings) so that no file can
/// hold the game up: only a regular file is read, it is opened without waiting (a named pipe in its place would
/// otherwise wait for a writer for ever), its size is bounded, and a read that does not end in time (a stalled
/// network folder) is given up. Anything else is a broken file: the caller gets none and the reason in a few
/// words for its one log line ("a named pipe, not a regular file").
/// </summary>
public static class SafeFile
{
    /// <summary>The reason given for a file that is not there, for callers to whom that is no fault.</summary>
    public const string Missing = "missing";

    /// <summary>Bounds by kind of file; each is far above what the game's own files come to.</summary>
    public const long MaxDataBytes = 4L << 20;
    public const long MaxPictureBytes = 16L << 20;
    public const long MaxSoundBytes = 64L << 20;

    /// <summary>How long one read may take before the file counts as broken.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(3);

    /// <summary>Tests only: runs on the reading thread before the file is opened, to stand for a slow disk.</summary>
    internal static Action<string>? BeforeOpen { get; set; }

    // A folder whose read is still stuck: later files in it are not waited for again, one stall costs one wait.
    private static readonly ConcurrentDictionary<string, int> s_stuck = new(StringComparer.Ordinal);

    /// <summary>The whole file, or none with the reason.</summary>
    public static byte[]? TryReadBytes(string path, long maxBytes, out string? problem) => TryReadBytes(path, maxBytes, Timeout, out problem);

    internal static byte[]? TryReadBytes(string path, long maxBytes, TimeSpan timeout, out string? problem)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path)) ?? "";
        if (s_stuck.ContainsKey(dir))
        {
            problem = "in a folder that does not answer";
            return null;
        }
        var job = new ReadJob(path, maxBytes);
        if (!Reader.TryStart(job))
        {
            problem = "too many reads are stuck";
            return null;
        }
        if (!job.Done.Wait(timeout))
        {
            s_stuck.AddOrUpdate(dir, 1, (_, n) => n + 1);
            job.OnLate = () =>
            {
                if (s_stuck.AddOrUpdate(dir, 0, (_, n) => n - 1) <= 0) s_stuck.TryRemove(dir, out _);
            };
            // The job may have ended between the timeout and the hand-over above.
            if (job.Done.IsSet) job.TakeLate();
            problem = $"no answer within {timeout.TotalSeconds:0.#} s";
            return null;
        }
        job.Done.Dispose();
        problem = job.Problem;
        return job.Data;
    }

    /// <summary>The whole file as text (UTF-8 unless a byte order mark says otherwise), or none with the reason.</summary>
    public static string? TryReadText(string path, long maxBytes, out string? problem)
    {
        byte[]? data = TryReadBytes(path, maxBytes, out problem);
        if (data is null) return null;
        using var reader = new StreamReader(new MemoryStream(data), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Whether the path is a regular file, asked without waiting, for a native loader that opens the file itself;
    /// the reason when it is not.
    /// </summary>
    public static bool IsRegularFile(string path, out string? problem) =>
        TryReadBytes(path, KindOnly, Timeout, out problem) is not null;

    /// <summary>As a size bound: look at the file's kind and read nothing.</summary>
    private const long KindOnly = -1;

    /// <summary>
    /// Reading threads of their own, so a read never waits behind other work; one that stays stuck in a stalled
    /// folder is simply not given another file.
    /// </summary>
    private sealed class Reader
    {
        private const int Most = 32;
        private static readonly ConcurrentStack<Reader> s_idle = new();
        private static int s_count;
        private readonly SemaphoreSlim _go = new(0, 1);
        private ReadJob? _job;

        private Reader() => new Thread(Loop) { IsBackground = true, Name = "File reader" }.Start();

        public static bool TryStart(ReadJob job)
        {
            if (!s_idle.TryPop(out Reader? r))
            {
                if (Interlocked.Increment(ref s_count) > Most)
                {
                    Interlocked.Decrement(ref s_count);
                    return false;
                }
                r = new Reader();
            }
            r._job = job;
            r._go.Release();
            return true;
        }

        private void Loop()
        {
            while (true)
            {
                _go.Wait();
                ReadJob job = _job!;
                _job = null;
                job.Run();
                s_idle.Push(this);
            }
        }
    }

    private sealed class ReadJob(string path, long maxBytes)
    {
        public readonly ManualResetEventSlim Done = new(false);
        public byte[]? Data;
        public string? Problem;
        private volatile Action? _onLate;
        private int _lateTaken;

        public Action? OnLate
        {
            set => _onLate = value;
        }

        public void TakeLate()
        {
            if (Interlocked.Exchange(ref _lateTaken, 1) == 0) _onLate?.Invoke();
        }

        public void Run()
        {
            try
            {
                BeforeOpen?.Invoke(path);
                Data = Read(path, maxBytes, out Problem);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Problem = Unreadable(e);
            }
            Done.Set();
            if (_onLate is not null) TakeLate();
        }
    }

    private static byte[]? Read(string path, long maxBytes, out string? problem)
    {
        if (OperatingSystem.IsWindows())
        {
            if (Directory.Exists(path))
            {
                problem = "a folder, not a file";
                return null;
            }
            for (int attempt = 1; ; attempt++)
            {
                try
                {
                    using SafeFileHandle wh = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                    return ReadAll(wh, RandomAccess.GetLength(wh), maxBytes, out problem);
                }
                catch (IOException e) when (attempt < 5 && e.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021))
                {
                    // Held by another program for a moment (a backup tool, an editor saving): try again shortly.
                    Thread.Sleep(20);
                }
            }
        }
        int fd = OpenNoWait(path, out problem);
        if (fd < 0) return null;
        using var h = new SafeFileHandle(fd, ownsHandle: true);
        problem = KindProblem(fd, out long size);
        return problem is null ? ReadAll(h, size, maxBytes, out problem) : null;
    }

    private static byte[]? ReadAll(SafeFileHandle h, long size, long maxBytes, out string? problem)
    {
        problem = null;
        if (maxBytes == KindOnly) return Array.Empty<byte>();
        if (size > maxBytes)
        {
            problem = $"{size} bytes, more than the {maxBytes} allowed";
            return null;
        }
        var data = new byte[size];
        int total = 0;
        while (total < size)
        {
            int n = RandomAccess.Read(h, data.AsSpan(total), total);
            if (n == 0) break;
            total += n;
        }
        // A file that grows while it is read is taken as it was when it was opened.
        return total == size ? data : data.AsSpan(0, total).ToArray();
    }

    private static string Unreadable(Exception e) => e switch
    {
        FileNotFoundException or DirectoryNotFoundException => Missing,
        UnauthorizedAccessException => "no permission to read it",
        _ => $"not readable: {e.GetType().Name}",
    };

    // Unix: open(2) with O_NONBLOCK, so a named pipe or a device never waits for the other side; then fstat.

    private static int OpenNoWait(string path, out string? problem)
    {
        problem = null;
        int flags = OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()
            ? 0x0004 | 0x20000 | 0x1000000 // O_NONBLOCK | O_NOCTTY | O_CLOEXEC
            : 0x800 | 0x100 | 0x80000;
        int fd = open(path, flags);
        if (fd >= 0) return fd;
        int errno = Marshal.GetLastPInvokeError();
        problem = errno switch
        {
            2 or 20 => Missing, // ENOENT, ENOTDIR
            13 or 1 => "no permission to read it",
            _ => $"not readable: error {errno}",
        };
        return -1;
    }

    private const int TypeMask = 0xF000;
    private const int Regular = 0x8000;

    private static string? KindProblem(int fd, out long size)
    {
        size = 0;
        var buf = new byte[256];
        int mode;
        if (OperatingSystem.IsLinux())
        {
            // statx has one layout on every architecture: stx_mode at 28, stx_size at 40.
            if (statx(fd, "", 0x1000 /* AT_EMPTY_PATH */, 0x1 | 0x200 /* STATX_TYPE | STATX_SIZE */, buf) != 0)
                return $"not readable: error {Marshal.GetLastPInvokeError()}";
            mode = BitConverter.ToUInt16(buf, 28);
            size = BitConverter.ToInt64(buf, 40);
        }
        else
        {
            // macOS and the BSDs (64-bit inodes): st_mode at 4, st_size at 96.
            if (fstat(fd, buf) != 0) return $"not readable: error {Marshal.GetLastPInvokeError()}";
            mode = BitConverter.ToUInt16(buf, 4);
            size = BitConverter.ToInt64(buf, 96);
        }
        return (mode & TypeMask) switch
        {
            Regular => null,
            0x4000 => "a folder, not a file",
            0x1000 => "a named pipe, not a regular file",
            0xC000 => "a socket, not a regular file",
            0x2000 or 0x6000 => "a device, not a regular file",
            _ => "not a regular file",
        };
    }

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buf);

    [DllImport("libc", SetLastError = true)]
    private static extern int fstat(int fd, byte[] buf);
}
