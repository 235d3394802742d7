namespace LittleWheels.Engine.Storage;

/// <summary>Where preferences live between runs.</summary>
public interface IPreferenceBackend
{
    PreferenceData Load();
    void Save(PreferenceData data);
}
