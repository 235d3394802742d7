using LittleWheels.Engine;

namespace LittleWheels.Hosting;

/// <summary>An exception nothing else caught, written to every log sink (the file too) with where the game was.</summary>
internal static class CrashLog
{
    public static string Describe(Exception e, Runtime? rt, string thread)
    {
        string where = rt is null ? "before the game started" : $"at frame {rt.Time.FrameCount} in scene '{rt.Scenes.ActiveScene.name}'";
        return $"Unhandled exception on the {thread} thread {where}: {e}";
    }

    public static void Write(IEnumerable<ILogSink> sinks, Exception e, Runtime? rt, string thread)
    {
        var entry = new LogEntry(LogLevel.Error, Describe(e, rt, thread), 0);
        foreach (ILogSink s in sinks)
        {
            try
            {
                s.Write(entry);
            }
            catch (Exception)
            {
                // Reporting a crash must not raise another one.
            }
        }
    }
}
