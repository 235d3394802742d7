namespace LittleWheels.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, double Time);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>Diagnostic lines for developers and testers; never shown to the child.</summary>
public static class Log
{
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string where) => Write(LogLevel.Error, $"{where}: {e}");

    public static void Write(LogLevel level, string message)
    {
        Runtime? rt = Runtime.CurrentOrNull;
        var entry = new LogEntry(level, message, rt?.Time.realtimeSinceStartup ?? 0);
        if (rt is null)
        {
            Console.Error.WriteLine(Format(entry));
            return;
        }
        rt.WriteLog(entry);
    }

    /// <summary>
    /// Text that came from outside (a server's reply, a key from a file) made safe for one log line: control
    /// characters and line separators become escapes, so it cannot end the line or forge the next one.
    /// </summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        System.Text.StringBuilder? sb = null;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            bool bad = char.IsControl(c) || c is '\u2028' or '\u2029';
            if (!bad)
            {
                sb?.Append(c);
                continue;
            }
            sb ??= new System.Text.StringBuilder(text.Length + 16).Append(text, 0, i);
            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => $"\\u{(int)c:x4}",
            });
        }
        return sb?.ToString() ?? text;
    }

    public static string Format(in LogEntry e) => e.Level switch
    {
        LogLevel.Info => "[info] " + e.Message,
        LogLevel.Warning => "[warn] " + e.Message,
        _ => "[error] " + e.Message,
    };
}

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

/// <summary>Keeps every line, for tests and the automation console.</summary>
public sealed class RecordingLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();
    public IReadOnlyList<LogEntry> Entries => _entries;
    public void Write(in LogEntry entry) => _entries.Add(entry);
    public bool Contains(LogLevel level, string text) => _entries.Exists(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));
    public int Count(LogLevel level, string text) => _entries.Count(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));
    public void Clear() => _entries.Clear();
}
