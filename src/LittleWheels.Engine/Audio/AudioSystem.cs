namespace LittleWheels.Engine.Audio;

// Placeholder until audio lands.
public interface IAudioDevice { }
public sealed class RecordingAudioDevice : IAudioDevice { }
public sealed class AudioSystem : IDisposable
{
    private readonly IAudioDevice _device;
    public AudioSystem(IAudioDevice device) => _device = device;
    public void Dispose() { _ = _device; }
}
