/*
 * Formats each entry with Log.Format and writes it as one line under a lock, so lines from several
 * threads don't mix. Dispose closes the writer only if this sink owns it, as it does after ToFile.
 */
namespace LittleWheels.Engine;

/// <summary>Writes log lines to a text writer (console or file).</summary>
public sealed class TextLogSink : ILogSink, IDisposable
{
    private readonly TextWriter _writer;
    private readonly bool _own;
    private readonly object _lock = new();

    public TextLogSink(TextWriter writer, bool ownsWriter = false)
    {
        _writer = writer;
        _own = ownsWriter;
    }

    public static TextLogSink ToFile(string path)
    {
        // GetFullPath comes first because a bare file name has no directory part to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var w = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        return new TextLogSink(w, true);
    }

    public void Write(in LogEntry entry)
    {
        lock (_lock)
        {
            _writer.WriteLine(Log.Format(entry));
        }
    }

    public void Dispose()
    {
        if (_own) _writer.Dispose();
    }
}
