using System.Globalization;
using System.Text;
using System.Text.Json;

namespace LittleWheels.Engine.Services;

/// <summary>
/// The analytics service stand-in: keeps every event in order and, given a file, appends each as one JSON line
/// (name, parameters in order, game time). A file that cannot be written is logged once; events stay in memory.
/// </summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    private readonly List<RecordedEvent> _events = new();
    private readonly string? _file;
    private bool _fileFailed;
    private FileStream? _stream;
    private Utf8JsonWriter? _writer;
    private readonly System.Buffers.ArrayBufferWriter<byte> _buffer = new(256);

    public RecordingAnalytics(string? eventsFile = null) => _file = eventsFile;

    public IReadOnlyList<RecordedEvent> Events => _events;

    public void ReportEvent(string name, IReadOnlyList<KeyValuePair<string, EventValue>> parameters)
    {
        double time = Runtime.CurrentOrNull?.Time.Elapsed ?? 0;
        var copy = parameters.ToArray();
        var e = new RecordedEvent(name, copy, time);
        _events.Add(e);
        if (_file is null || _fileFailed) return;
        try
        {
            // One stream and one writer for the whole run: opening the file for every event cost kilobytes each.
            _stream ??= new FileStream(_file, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _buffer.ResetWrittenCount();
            if (_writer is null) _writer = new Utf8JsonWriter(_buffer);
            else _writer.Reset(_buffer);
            Write(_writer, e);
            _writer.Flush();
            _stream.Write(_buffer.WrittenSpan);
            _stream.WriteByte((byte)'\n');
            _stream.Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _fileFailed = true;
            Log.Warning($"Could not append to the events file '{_file}' ({ex.Message}); events are kept in memory only");
        }
    }

    /// <summary>One event as a JSON object: {"name":..,"params":{..},"time":..}.</summary>
    public static string ToJsonLine(RecordedEvent e)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            Write(w, e);
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    public static void Write(Utf8JsonWriter w, RecordedEvent e)
    {
        w.WriteStartObject();
        w.WriteString("name", e.Name);
        w.WriteStartObject("params");
        foreach (KeyValuePair<string, EventValue> p in e.Parameters)
        {
            switch (p.Value.Value)
            {
                case bool b: w.WriteBoolean(p.Key, b); break;
                case int i: w.WriteNumber(p.Key, i); break;
                case null: w.WriteNull(p.Key); break;
                default: w.WriteString(p.Key, p.Value.ToString()); break;
            }
        }
        w.WriteEndObject();
        w.WriteNumber("time", Math.Round(e.Time, 4));
        w.WriteEndObject();
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{_events.Count} events");
}
