using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace LittleWheels.Engine.Storage;

/// <summary>Typed preference values as they are kept by a backend.</summary>
public sealed class PreferenceData
{
    public Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, float> Floats { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> Strings { get; } = new(StringComparer.Ordinal);

    public PreferenceData Clone()
    {
        var d = new PreferenceData();
        foreach (var kv in Ints) d.Ints[kv.Key] = kv.Value;
        foreach (var kv in Floats) d.Floats[kv.Key] = kv.Value;
        foreach (var kv in Strings) d.Strings[kv.Key] = kv.Value;
        return d;
    }
}

/// <summary>Where preferences live between runs.</summary>
public interface IPreferenceBackend
{
    PreferenceData Load();
    void Save(PreferenceData data);
}

/// <summary>Keeps preferences in memory only (tests, headless runs without a data folder).</summary>
public sealed class MemoryPreferenceBackend : IPreferenceBackend
{
    public PreferenceData Stored { get; private set; } = new();
    public int SaveCount { get; private set; }
    public PreferenceData Load() => Stored.Clone();

    public void Save(PreferenceData data)
    {
        Stored = data.Clone();
        SaveCount++;
    }
}

/// <summary>
/// One JSON file, replaced atomically: the new content goes to a temporary file that is flushed to disk and then
/// renamed over the old one, so a kill at any moment leaves either the old or the new file. A file that cannot be
/// read is moved aside with a warning and the game starts from defaults.
/// </summary>
public sealed class FilePreferenceBackend : IPreferenceBackend
{
    public string Path { get; }

    public FilePreferenceBackend(string path) => Path = path;

    public PreferenceData Load()
    {
        var data = new PreferenceData();
        string tmp = Path + ".tmp";
        if (File.Exists(tmp))
        {
            TryDelete(tmp); // an interrupted save; the real file is still whole
        }
        if (!File.Exists(Path)) return data;
        try
        {
            JsonNode? root = JsonNode.Parse(File.ReadAllText(Path));
            if (root is not JsonObject obj) throw new JsonException("not an object");
            if (obj["ints"] is JsonObject ints)
            {
                foreach (var kv in ints) data.Ints[kv.Key] = kv.Value!.GetValue<int>();
            }
            if (obj["floats"] is JsonObject floats)
            {
                foreach (var kv in floats) data.Floats[kv.Key] = kv.Value!.GetValue<float>();
            }
            if (obj["strings"] is JsonObject strings)
            {
                foreach (var kv in strings) data.Strings[kv.Key] = kv.Value!.GetValue<string>();
            }
            return data;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException)
        {
            string aside = Path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Move(Path, aside, overwrite: true);
            }
            catch (IOException)
            {
                // Leave it where it is; the next save replaces it.
            }
            Log.Warning($"Preferences file '{Path}' is unreadable ({e.Message}); moved to '{aside}', starting with defaults");
            return new PreferenceData();
        }
    }

    public void Save(PreferenceData data)
    {
        var obj = new JsonObject
        {
            ["ints"] = ToObject(data.Ints, v => JsonValue.Create(v)),
            ["floats"] = ToObject(data.Floats, v => JsonValue.Create(v)),
            ["strings"] = ToObject(data.Strings, v => JsonValue.Create(v)),
        };
        string dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!;
        Directory.CreateDirectory(dir);
        string tmp = Path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
            {
                obj.WriteTo(w);
            }
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, Path, overwrite: true);
    }

    private static JsonObject ToObject<T>(Dictionary<string, T> d, Func<T, JsonNode?> make)
    {
        var o = new JsonObject();
        foreach (var kv in d.OrderBy(k => k.Key, StringComparer.Ordinal)) o[kv.Key] = make(kv.Value);
        return o;
    }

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

/// <summary>The runtime's key-value store of integers, floats and texts.</summary>
public sealed class PreferenceStore
{
    private readonly IPreferenceBackend _backend;
    private PreferenceData _data;
    private bool _dirty;

    public PreferenceStore(IPreferenceBackend backend)
    {
        _backend = backend;
        _data = backend.Load();
    }

    public bool IsDirty => _dirty;

    public int GetInt(string key, int defaultValue = 0) => _data.Ints.TryGetValue(key, out int v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _data.Floats.TryGetValue(key, out float v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _data.Strings.TryGetValue(key, out string? v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        Remove(key);
        _data.Ints[key] = value;
        _dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        Remove(key);
        _data.Floats[key] = value;
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        Remove(key);
        _data.Strings[key] = value ?? "";
        _dirty = true;
    }

    public bool HasKey(string key) => _data.Ints.ContainsKey(key) || _data.Floats.ContainsKey(key) || _data.Strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (Remove(key)) _dirty = true;
    }

    private bool Remove(string key) => _data.Ints.Remove(key) | _data.Floats.Remove(key) | _data.Strings.Remove(key);

    public void SaveIfDirty()
    {
        if (_dirty) Save();
    }

    public void Save()
    {
        if (!_dirty) return;
        try
        {
            _backend.Save(_data);
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save preferences: {e.Message}");
        }
    }

    /// <summary>A copy of everything stored, for the automation console.</summary>
    public PreferenceData Snapshot() => _data.Clone();
}

/// <summary>Static view of the current runtime's preferences.</summary>
public static class Preferences
{
    private static PreferenceStore S => Runtime.Current.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void Save() => S.Save();
}
