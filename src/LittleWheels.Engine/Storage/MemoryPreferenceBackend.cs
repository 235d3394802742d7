namespace LittleWheels.Engine.Storage;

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
