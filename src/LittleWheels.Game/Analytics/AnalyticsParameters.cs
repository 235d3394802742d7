using System.Collections;
using LittleWheels.Engine.Services;

namespace LittleWheels.Game.Analytics;

/// <summary>An event's parameters: text, integer or boolean values under text keys, in the order they were added.</summary>
public sealed class AnalyticsParameters : IReadOnlyList<KeyValuePair<string, EventValue>>
{
    private readonly List<KeyValuePair<string, EventValue>> _entries = new();

    public int Count => _entries.Count;

    public KeyValuePair<string, EventValue> this[int index] => _entries[index];

    /// <summary>The value under a key, or none.</summary>
    public EventValue? this[string key]
    {
        get
        {
            foreach (KeyValuePair<string, EventValue> e in _entries)
            {
                if (e.Key == key) return e.Value;
            }
            return null;
        }
    }

    /// <summary>Adds an entry at the end; a key can appear once, as in a map.</summary>
    public void Add(string key, EventValue value)
    {
        foreach (KeyValuePair<string, EventValue> e in _entries)
        {
            if (e.Key == key) throw new ArgumentException($"Parameter '{key}' is already present", nameof(key));
        }
        _entries.Add(new KeyValuePair<string, EventValue>(key, value));
    }

    public IEnumerator<KeyValuePair<string, EventValue>> GetEnumerator() => _entries.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
