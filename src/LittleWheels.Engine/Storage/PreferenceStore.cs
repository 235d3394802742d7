namespace LittleWheels.Engine.Storage;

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

    /// <summary>The longest text kept, and the longest key read from the file; the game's own are a few dozen
    /// characters.</summary>
    public const int MaxTextLength = 4096;
    public const int MaxKeyLength = 256;

    public void SetString(string key, string value)
    {
        if (value is { Length: > MaxTextLength })
        {
            // Kept whole it would be written back at every save; the old value stays.
            Log.Warning($"Preference '{Log.Outside(key, 64)}' was given a text of {value.Length} characters, more than {MaxTextLength}; it keeps its value");
            return;
        }
        Remove(key);
        _data.Strings[key] = value ?? "";
        _dirty = true;
    }

    public bool HasKey(string key) => _data.Ints.ContainsKey(key) || _data.Floats.ContainsKey(key) || _data.Strings.ContainsKey(key);

    private bool Remove(string key) => _data.Ints.Remove(key) | _data.Floats.Remove(key) | _data.Strings.Remove(key);

    /// <summary>Frames to wait after a first failed save (a full disk, a read-only folder) before the next try;
    /// each further failure doubles the wait, up to <see cref="MaxRetryFrames"/>.</summary>
    public const int RetryAfterFrames = 60;
    public const int MaxRetryFrames = 3600;

    private int _waitFrames;
    private int _nextWait = RetryAfterFrames;

    /// <summary>The end-of-frame save: after a failure it waits before trying again, longer each time. The file is
    /// written off the game's thread, so a slow disk never holds up a frame.</summary>
    public void SaveIfDirty()
    {
        TakeResult();
        if (!_dirty) return;
        if (_waitFrames > 0)
        {
            _waitFrames--;
            return;
        }
        try
        {
            bool done = _backend.BeginSave(_data);
            _dirty = false;
            if (done) Succeeded();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Failed(e);
        }
    }

    /// <summary>Saves now and waits for it (at exit).</summary>
    public void Save()
    {
        _backend.Flush();
        TakeResult();
        if (!_dirty) return;
        try
        {
            _backend.Save(_data);
            _dirty = false;
            Succeeded();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Failed(e);
        }
    }

    private void TakeResult()
    {
        if (!_backend.TryTakeResult(out Exception? failure)) return;
        if (failure is null)
        {
            Succeeded();
            return;
        }
        Failed(failure);
    }

    private void Succeeded()
    {
        _waitFrames = 0;
        _nextWait = RetryAfterFrames;
    }

    private void Failed(Exception e)
    {
        // The values stay in memory and dirty: the next save that succeeds keeps them.
        _dirty = true;
        _waitFrames = _nextWait;
        _nextWait = Math.Min(_nextWait * 2, MaxRetryFrames);
        Log.Error($"Could not save preferences: {e.Message}");
    }

    /// <summary>A copy of everything stored, for the automation console.</summary>
    public PreferenceData Snapshot() => _data.Clone();
}
