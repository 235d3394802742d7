namespace LittleWheels.Hosting;

/// <summary>Reads standard input on its own thread so a window keeps drawing while it waits for commands.</summary>
internal sealed class LineReader : IDisposable
{
    public static readonly string Nothing = new('\0', 1);

    // A plain queue: the thread may still be blocked in ReadLine when the game ends, and must find nothing
    // disposed when the line finally comes.
    private readonly System.Collections.Concurrent.ConcurrentQueue<string?> _lines = new();
    private volatile bool _stopped;
    private bool _ended;

    internal Thread Thread { get; }

    public LineReader(TextReader input)
    {
        Thread = new Thread(() =>
        {
            try
            {
                string? l;
                while (!_stopped && (l = input.ReadLine()) is not null) _lines.Enqueue(l);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
            }
            _lines.Enqueue(null);
        })
        { IsBackground = true, Name = "automation input" };
        Thread.Start();
    }

    /// <summary>The next line, null at end of input, or <see cref="Nothing"/> when none is waiting.</summary>
    public string? TryTake()
    {
        if (_ended) return null;
        if (!_lines.TryDequeue(out string? l)) return Nothing;
        if (l is null) _ended = true;
        return l;
    }

    /// <summary>Stops taking lines; the thread ends at its next line or at end of input.</summary>
    public void Dispose() => _stopped = true;
}
