using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Microsoft.Win32.SafeHandles;

namespace LittleWheels.Engine.Storage;

/// <summary>
/// One JSON file, replaced atomically: the new content goes to a temporary file that is flushed to disk and then
/// renamed over the old one, so a kill at any moment leaves either the old or the new file. A file that cannot be
/// read is moved aside with a warning and the game starts from defaults.
/// </summary>
public sealed class FilePreferenceBackend : IPreferenceBackend
{
    public string Path { get; }

    public FilePreferenceBackend(string path) => Path = path;

    /// <summary>
    /// The largest preferences file read: the game's own is a few kilobytes. A bigger one (millions of keys) would
    /// hold up the first frames and be written back whole at every save.
    /// </summary>
    public const long MaxFileBytes = 1L << 20;

    /// <summary>How often a save that meets a file held by another program is tried.</summary>
    private const int Attempts = 5;
    private const int RetryDelayMs = 20;

    public PreferenceData Load()
    {
        string tmp = Path + ".tmp";
        if (File.Exists(tmp))
        {
            TryDelete(tmp); // an interrupted save; the real file is still whole
        }
        if (Directory.Exists(Path))
        {
            // Nothing can be saved over a folder: it goes aside like a broken file, so saves work again.
            SetAside("is a folder, not a file", "starting with defaults");
            return new PreferenceData();
        }
        string? text = SafeFile.TryReadText(Path, MaxFileBytes, out string? failure);
        if (text is null)
        {
            if (failure == SafeFile.Missing) return new PreferenceData();
            SetAside($"is unreadable ({failure})", "starting with defaults");
            return new PreferenceData();
        }

        var data = new PreferenceData();
        var problems = new List<string>();
        try
        {
            Read(text!, data, problems);
        }
        catch (JsonException e)
        {
            SetAside($"is unreadable ({Log.Outside(e.Message)})", "starting with defaults");
            return new PreferenceData();
        }
        if (problems.Count > 0)
        {
            int n = data.Ints.Count + data.Floats.Count + data.Strings.Count;
            string shown = string.Join("; ", problems.Take(3)) + (problems.Count > 3 ? $"; {problems.Count - 3} more" : "");
            SetAside($"is partly unreadable ({shown})", $"starting with the {n} values that could be read");
        }
        return data;
    }

    /// <summary>
    /// Takes every value that reads as its kind; a duplicate key keeps its last value, a value of the wrong kind or
    /// out of range is left out. Each of those is a problem; broken JSON throws.
    /// </summary>
    private static void Read(string text, PreferenceData data, List<string> problems)
    {
        using JsonDocument doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
        var seenSections = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty section in doc.RootElement.EnumerateObject())
        {
            if (section.Name is not ("ints" or "floats" or "strings")) continue;
            if (!seenSections.Add(section.Name)) problems.Add($"section '{section.Name}' appears twice");
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"section '{section.Name}' is not an object");
                continue;
            }
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (JsonProperty kv in section.Value.EnumerateObject())
            {
                string key = kv.Name;
                if (key.Length > PreferenceStore.MaxKeyLength)
                {
                    problems.Add($"a key is longer than {PreferenceStore.MaxKeyLength} characters");
                    continue;
                }
                if (!seen.Add(key)) problems.Add($"key '{Escape(key)}' appears twice");
                JsonElement v = kv.Value;
                switch (section.Name)
                {
                    case "ints":
                        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) data.Ints[key] = i;
                        else problems.Add($"'{Escape(key)}' is not an integer");
                        break;
                    case "floats":
                        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue)
                        {
                            data.Floats[key] = (float)d;
                        }
                        else
                        {
                            problems.Add($"'{Escape(key)}' is not a finite number");
                        }
                        break;
                    default:
                        if (v.ValueKind != JsonValueKind.String) problems.Add($"'{Escape(key)}' is not a text");
                        else if (v.GetString() is { Length: > PreferenceStore.MaxTextLength }) problems.Add($"'{Escape(key)}' is longer than {PreferenceStore.MaxTextLength} characters");
                        else data.Strings[key] = v.GetString()!;
                        break;
                }
            }
        }
    }

    /// <summary>Keys come from the file: a control character in one must not break the log line.</summary>
    private static string Escape(string key) => Log.Outside(key, 64);

    private void SetAside(string problem, string outcome)
    {
        string aside = Path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string where;
        try
        {
            if (Directory.Exists(Path)) Directory.Move(Path, aside);
            else File.Move(Path, aside, overwrite: true);
            where = $"moved to '{aside}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left where it is; the next save replaces it.
            where = "it could not be moved aside";
        }
        Log.Warning($"Preferences file '{Path}' {problem}; {where}, {outcome}");
    }

    public void Save(PreferenceData data)
    {
        Flush();
        ReadOnlySpan<byte> bytes = Encode(data);
        Write(bytes);
    }

    // The background save: the game's thread encodes into a reused buffer and hands over a copy; one writer thread
    // writes the newest copy it has (a save that is overtaken by a newer one is simply not written).
    private readonly object _gate = new();
    private Thread? _writer;
    private byte[] _pending = Array.Empty<byte>();
    private int _pendingLength;
    private byte[] _writing = Array.Empty<byte>();
    private long _queued, _written;
    private bool _hasResult;
    private const int IdleMs = 5000;
    private Exception? _failure;

    public bool BeginSave(PreferenceData data)
    {
        ReadOnlySpan<byte> bytes = Encode(data);
        lock (_gate)
        {
            if (_pending.Length < bytes.Length) _pending = new byte[Math.Max(bytes.Length, _pending.Length * 2)];
            bytes.CopyTo(_pending);
            _pendingLength = bytes.Length;
            _queued++;
            if (_writer is null)
            {
                _writer = new Thread(WriteLoop) { IsBackground = true, Name = "Preferences writer" };
                _writer.Start();
            }
            Monitor.PulseAll(_gate);
        }
        return false;
    }

    public bool TryTakeResult(out Exception? failure)
    {
        lock (_gate)
        {
            failure = _failure;
            if (!_hasResult) return false;
            _hasResult = false;
            _failure = null;
            return true;
        }
    }

    public void Flush()
    {
        lock (_gate)
        {
            while (_written < _queued) Monitor.Wait(_gate);
        }
    }

    private void WriteLoop()
    {
        while (true)
        {
            long version;
            int length;
            lock (_gate)
            {
                // An idle writer goes; the next save starts another.
                while (_written == _queued)
                {
                    if (!Monitor.Wait(_gate, IdleMs) && _written == _queued)
                    {
                        _writer = null;
                        return;
                    }
                }
                (_pending, _writing) = (_writing, _pending);
                length = _pendingLength;
                version = _queued;
            }
            Exception? failure = null;
            try
            {
                Write(_writing.AsSpan(0, length));
            }
            catch (Exception e)
            {
                // Whatever the disk says goes back to the store, which keeps the values and tries again later.
                failure = e;
            }
            lock (_gate)
            {
                _written = version;
                _hasResult = true;
                _failure = failure;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private void Write(ReadOnlySpan<byte> bytes)
    {
        string dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!;
        Directory.CreateDirectory(dir);
        string tmp = Path + ".tmp";
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                using (SafeFileHandle h = File.OpenHandle(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    RandomAccess.Write(h, bytes, 0);
                    RandomAccess.FlushToDisk(h);
                }
                File.Move(tmp, Path, overwrite: true);
                return;
            }
            catch (IOException e) when (attempt < Attempts && IsSharingViolation(e))
            {
                Thread.Sleep(RetryDelayMs);
            }
        }
    }

    // Encoding is reused from save to save: sections and keys in ordinal order, indented.
    private readonly ArrayBufferWriter<byte> _encoded = new(1024);
    private readonly List<string> _keys = new();
    private Utf8JsonWriter? _json;

    private ReadOnlySpan<byte> Encode(PreferenceData data)
    {
        _encoded.ResetWrittenCount();
        Utf8JsonWriter w = _json ??= new Utf8JsonWriter(_encoded, new JsonWriterOptions { Indented = true });
        w.Reset(_encoded);
        w.WriteStartObject();
        w.WriteStartObject("ints");
        foreach (string k in Sorted(data.Ints)) w.WriteNumber(k, data.Ints[k]);
        w.WriteEndObject();
        w.WriteStartObject("floats");
        foreach (string k in Sorted(data.Floats))
        {
            // JSON has no infinity: such a value is not kept rather than making every save fail.
            float v = data.Floats[k];
            if (float.IsFinite(v)) w.WriteNumber(k, v);
        }
        w.WriteEndObject();
        w.WriteStartObject("strings");
        foreach (string k in Sorted(data.Strings)) w.WriteString(k, data.Strings[k]);
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        return _encoded.WrittenSpan;
    }

    private List<string> Sorted<T>(Dictionary<string, T> d)
    {
        _keys.Clear();
        foreach (string k in d.Keys) _keys.Add(k);
        _keys.Sort(StringComparer.Ordinal);
        return _keys;
    }

    /// <summary>A file held by another program (EWOULDBLOCK from the lock here, the sharing and lock violations on
    /// Windows) may be free in a moment; a full disk or a read-only folder will not.</summary>
    public static bool IsSharingViolation(IOException e) => e.HResult is 11 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    private static void TryDelete(string p)
    {
        try
        {
            File.Delete(p);
        }
        catch (IOException)
        {
        }
    }
}
