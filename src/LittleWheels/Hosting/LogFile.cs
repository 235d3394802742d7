using System.Globalization;
using LittleWheels.Engine;

namespace LittleWheels.Hosting;

/// <summary>The log file: every line with its UTC time, appended across runs. Once it grows past its size, at
/// start or while running, it becomes .1 (the one before is dropped) and a new file begins.</summary>
internal sealed class LogFile : ILogSink, IDisposable
{
    public const long RotateAt = 4 * 1024 * 1024;

    private readonly string _path;
    private readonly long _rotateAt;
    private readonly object _lock = new();
    private StreamWriter? _writer;
    private long _length;

    private LogFile(string path, long rotateAt, StreamWriter writer)
    {
        _path = path;
        _rotateAt = rotateAt;
        _writer = writer;
        _length = writer.BaseStream.Length;
    }

    public static LogFile? Open(string path, List<(LogLevel, string)> notes, long rotateAt = RotateAt)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > rotateAt) File.Move(path, path + ".1", overwrite: true);
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            StreamWriter w = OpenWriter(path);
            if (w.BaseStream.Length > 0) w.WriteLine(); // a blank line between runs
            return new LogFile(path, rotateAt, w);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            notes.Add((LogLevel.Warning, $"Could not open the log file '{path}' ({e.Message}); logging to the console only"));
            return null;
        }
    }

    private static StreamWriter OpenWriter(string path) =>
        new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };

    public void Write(in LogEntry entry)
    {
        string line = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + " " + Log.Format(entry);
        lock (_lock)
        {
            if (_writer is null) return;
            try
            {
                if (_length + line.Length > _rotateAt) Rotate();
                _writer.WriteLine(line);
                _length += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A full disk must not stop the game.
            }
        }
    }

    private void Rotate()
    {
        Close(_writer!);
        _writer = null;
        try
        {
            File.Move(_path, _path + ".1", overwrite: true);
        }
        finally
        {
            // Even when the move fails the file is reopened; the next line tries the move again.
            _writer = OpenWriter(_path);
            _length = _writer.BaseStream.Length;
        }
    }

    /// <summary>Closing flushes, which fails on a full disk; the lines are lost either way, the game must not be.</summary>
    private static void Close(StreamWriter w)
    {
        try
        {
            w.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            if (_writer is not null) Close(_writer);
            _writer = null;
        }
    }
}
