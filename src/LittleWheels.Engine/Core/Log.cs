namespace LittleWheels.Engine;

/// <summary>Diagnostic lines for developers and testers; never shown to the child.</summary>
public static class Log
{
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string where) => Write(LogLevel.Error, $"{where}: {e}");

    /// <summary>The longest a log line's message may be; a longer one is cut and says how much was left out.</summary>
    public const int MaxLine = 8192;

    /// <summary>The longest a piece of outside text may be inside a message.</summary>
    public const int MaxOutside = 160;

    /// <summary>
    /// Text from outside (a file, a setting, a reply, a name read from a file) ready to stand inside a message:
    /// escaped as <see cref="Escape"/> does and cut to <paramref name="max"/> characters.
    /// </summary>
    public static string Outside(string? text, int max = MaxOutside)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.Length > max)
        {
            int keep = char.IsHighSurrogate(text[max - 1]) ? max - 1 : max;
            return Escape(text[..keep]) + $"... ({text.Length - keep} more characters)";
        }
        return Escape(text);
    }

    public static void Write(LogLevel level, string message)
    {
        Runtime? rt = Runtime.CurrentOrNull;
        var entry = new LogEntry(level, message, rt?.Time.RealtimeSinceStartup ?? 0);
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

    /// <summary>
    /// One line of text: whatever a message carries (a stack trace, a name from a file that a caller forgot to
    /// escape) is escaped here too, so each event is exactly one line and every line starts with its level.
    /// </summary>
    public static string Format(in LogEntry e) => e.Level switch
    {
        LogLevel.Info => "[info] ",
        LogLevel.Warning => "[warn] ",
        _ => "[error] ",
    } + Outside(e.Message, MaxLine);
}
