using System.Globalization;
using LittleWheels.Engine;

namespace LittleWheels.Hosting;

/// <summary>The log file: every line with its UTC time, appended across runs (the previous file is kept as .1
/// once it grows large).</summary>
internal sealed class LogFile : ILogSink, IDisposable
{
    public const long RotateAt = 4 * 1024 * 1024;

    private readonly StreamWriter _writer;
    private readonly object _lock = new();

    private LogFile(StreamWriter writer) => _writer = writer;

    public static LogFile? Open(string path, List<(LogLevel, string)> notes)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > RotateAt) File.Move(path, path + ".1", overwrite: true);
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var w = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            if (w.BaseStream.Length > 0) w.WriteLine(); // a blank line between runs
            return new LogFile(w);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            notes.Add((LogLevel.Warning, $"Could not open the log file '{path}' ({e.Message}); logging to the console only"));
            return null;
        }
    }

    public void Write(in LogEntry entry)
    {
        string stamp = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        lock (_lock)
        {
            try
            {
                _writer.WriteLine(stamp + " " + Log.Format(entry));
            }
            catch (IOException)
            {
                // A full disk must not stop the game.
            }
        }
    }

    public void Dispose()
    {
        lock (_lock) _writer.Dispose();
    }
}
