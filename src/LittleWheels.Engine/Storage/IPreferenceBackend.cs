namespace LittleWheels.Engine.Storage;

/// <summary>Where preferences live between runs.</summary>
public interface IPreferenceBackend
{
    PreferenceData Load();
    void Save(PreferenceData data);

    /// <summary>
    /// Starts a save of <paramref name="data"/> as it is now. True when it is already done; false when it finishes
    /// off the game's thread, and <see cref="TryTakeResult"/> later tells how it went. A failure to start throws.
    /// </summary>
    bool BeginSave(PreferenceData data)
    {
        Save(data);
        return true;
    }

    /// <summary>True once a save begun earlier has finished since the last call; <paramref name="failure"/> says why it did not work.</summary>
    bool TryTakeResult(out Exception? failure)
    {
        failure = null;
        return false;
    }

    /// <summary>Waits for a save begun earlier to finish.</summary>
    void Flush()
    {
    }
}
