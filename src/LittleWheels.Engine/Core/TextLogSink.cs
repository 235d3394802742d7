/*
 * Formats each entry through Log.Format and writes it under a lock, so lines from several threads
 * do not interleave.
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

    public void Write(in LogEntry entry)
    {
        lock (_lock)
        {
            _writer.WriteLine(Log.Format(entry));
        }
    }

    public void Dispose()
    {
        // A writer the caller kept ownership of stays open for its other users.
        if (_own) _writer.Dispose();
    }
}
