namespace LittleWheels.Engine.Storage;

// Placeholder until the preference store lands.
public interface IPreferenceBackend { }
public sealed class MemoryPreferenceBackend : IPreferenceBackend { }
public sealed class PreferenceStore
{
    private readonly IPreferenceBackend _backend;
    public PreferenceStore(IPreferenceBackend backend) => _backend = backend;
    public void SaveIfDirty() { _ = _backend; }
    public void Save() { }
}
