namespace LittleWheels.Engine;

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
