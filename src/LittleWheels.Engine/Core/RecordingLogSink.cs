/*
 * Appends entries to one in-memory list that grows until Clear empties it; both queries scan it
 * for an exact level and a case-sensitive piece of the message.
 */
namespace LittleWheels.Engine;

/// <summary>Keeps every line, for tests and the automation console.</summary>
public sealed class RecordingLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();
    /// <summary>
    /// A live view: later writes and Clear show through it.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries => _entries;
    public void Write(in LogEntry entry) => _entries.Add(entry);
    public bool Contains(LogLevel level, string text) => _entries.Exists(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));
    public int Count(LogLevel level, string text) => _entries.Count(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));
    public void Clear() => _entries.Clear();
}
