namespace LittleWheels.Engine.Audio;

/// <summary>The sound backend: plays, adjusts and stops voices. The headless one records.</summary>
public interface IAudioDevice : IDisposable
{
    bool IsAvailable { get; }
    void Start(AudioVoice voice);
    void Update(AudioVoice voice);
    void Stop(AudioVoice voice);

    /// <summary>Once per frame, for streaming.</summary>
    void Tick();

    /// <summary>Holds every voice where it is (and starts new ones held) until called with false.</summary>
    void SetPaused(bool paused);
}
