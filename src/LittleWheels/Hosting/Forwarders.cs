using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Input;

namespace LittleWheels.Hosting;

// The runtime is made before the window so that the window's own start-up lines reach the log file;
// these hand input and sound to the window's backends once it is open.

internal sealed class LateInput : IInputSource
{
    public IInputSource? Target { get; set; }
    public void Read(InputReport report) => Target?.Read(report);
}

internal sealed class LateAudio : IAudioDevice
{
    public IAudioDevice? Target { get; set; }
    public bool IsAvailable => Target?.IsAvailable ?? false;
    public void Start(AudioVoice voice) => Target?.Start(voice);
    public void Update(AudioVoice voice) => Target?.Update(voice);
    public void Stop(AudioVoice voice) => Target?.Stop(voice);
    public void Tick() => Target?.Tick();
    // The window owns its sound device and closes it.
    public void Dispose() { }
}
