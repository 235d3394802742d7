namespace LittleWheels.Engine;

/// <summary>
/// Keeps an error that repeats (a read-only folder, a full disk, a component that throws every frame) to at most
/// one line a second, with the count of the lines it stood for, so the log cannot flood the disk. Warnings and
/// information pass as they are: the game's own warnings are one-off lines that callers may count.
/// </summary>
public sealed class LogThrottle
{
    public const double Window = 1.0;
    private const int MaxTracked = 512;

    private sealed class Slot
    {
        public double LastWritten;
        public int Suppressed;
    }

    private readonly Dictionary<(LogLevel, string), Slot> _slots = new();

    /// <summary>The line to write now, or none when it repeats one written less than a second ago.</summary>
    public bool Admit(in LogEntry e, double now, out LogEntry write)
    {
        write = e;
        if (e.Level != LogLevel.Error) return true;
        var key = (e.Level, e.Message);
        if (_slots.TryGetValue(key, out Slot? s))
        {
            if (now - s.LastWritten < Window)
            {
                s.Suppressed++;
                return false;
            }
            if (s.Suppressed > 0) write = e with { Message = $"{e.Message} (and {s.Suppressed} more like it since {now - s.LastWritten:0.#} s ago)" };
            s.LastWritten = now;
            s.Suppressed = 0;
            return true;
        }
        if (_slots.Count >= MaxTracked) Forget(now);
        _slots[key] = new Slot { LastWritten = now };
        return true;
    }

    /// <summary>Counts of lines held back whose second has passed (or all of them, at the end).</summary>
    public List<LogEntry>? Due(double now, bool all)
    {
        List<LogEntry>? due = null;
        foreach (KeyValuePair<(LogLevel, string), Slot> kv in _slots)
        {
            Slot s = kv.Value;
            if (s.Suppressed == 0 || (!all && now - s.LastWritten < Window)) continue;
            (due ??= new()).Add(new LogEntry(kv.Key.Item1, $"{kv.Key.Item2} (repeated {s.Suppressed} more times in {Math.Max(now - s.LastWritten, 0):0.#} s)", now));
            s.LastWritten = now;
            s.Suppressed = 0;
        }
        return due;
    }

    private void Forget(double now)
    {
        foreach (KeyValuePair<(LogLevel, string), Slot> kv in _slots.ToList())
        {
            if (kv.Value.Suppressed == 0 && now - kv.Value.LastWritten >= Window) _slots.Remove(kv.Key);
        }
        if (_slots.Count >= MaxTracked) _slots.Clear();
    }
}
