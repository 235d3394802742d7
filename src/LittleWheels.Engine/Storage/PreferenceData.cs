/*
 * Holds one case-sensitive dictionary per value type; a key may sit in several, so PreferenceStore
 * clears it from all three before setting.
 */
namespace LittleWheels.Engine.Storage;

/// <summary>Typed preference values as they are kept by a backend.</summary>
public sealed class PreferenceData
{
    public Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, float> Floats { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> Strings { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Fills new dictionaries, so later changes to either object leave the other alone.
    /// </summary>
    public PreferenceData Clone()
    {
        var d = new PreferenceData();
        foreach (var kv in Ints) d.Ints[kv.Key] = kv.Value;
        foreach (var kv in Floats) d.Floats[kv.Key] = kv.Value;
        foreach (var kv in Strings) d.Strings[kv.Key] = kv.Value;
        return d;
    }
}
