/*
 * Passes each sound call on to the device in Target; while Target is null the calls are dropped,
 * not queued, and the device reports itself as unavailable.
 */
using LittleWheels.Engine.Audio;

namespace LittleWheels.Hosting;

internal sealed class LateAudio : IAudioDevice
{
    public IAudioDevice? Target { get; set; }
    public bool IsAvailable => Target?.IsAvailable ?? false;
    public void Start(AudioVoice voice) => Target?.Start(voice);
    public void Update(AudioVoice voice) => Target?.Update(voice);
    public void Stop(AudioVoice voice) => Target?.Stop(voice);
    public void Tick() => Target?.Tick();
    public void SetPaused(bool paused) => Target?.SetPaused(paused);
    // The window owns its sound device and closes it.
    public void Dispose() { }
}
