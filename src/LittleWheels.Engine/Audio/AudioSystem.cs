namespace LittleWheels.Engine.Audio;

/// <summary>Keeps every sounding voice and advances it in game time; the device does the actual playing.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly List<AudioVoice> _voices = new();

    public IAudioDevice Device { get; }

    public AudioSystem(IAudioDevice device) => Device = device;

    public IReadOnlyList<AudioVoice> Voices => _voices;

    internal AudioVoice Start(AudioClip clip, AudioSource? source, bool loop, bool oneShot, float volumeScale, float volume, float pitch)
    {
        var v = new AudioVoice(clip, source, loop, oneShot, volumeScale) { Volume = volume, Pitch = pitch, Playing = true };
        _voices.Add(v);
        Device.Start(v);
        return v;
    }

    internal void Stop(AudioVoice v)
    {
        if (!v.Playing) return;
        v.Playing = false;
        _voices.Remove(v);
        Device.Stop(v);
    }

    internal void Changed(AudioVoice v)
    {
        if (v.Playing) Device.Update(v);
    }

    /// <summary>Advances playing voices and ends those that ran out.</summary>
    internal void Update(float deltaTime)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            AudioVoice v = _voices[i];
            v.Position += deltaTime * Math.Abs(v.Pitch);
            if (v.Clip.Length <= 0f) continue;
            if (v.Position < v.Clip.Length) continue;
            if (v.Loop)
            {
                v.Position %= v.Clip.Length;
                continue;
            }
            v.Playing = false;
            _voices.RemoveAt(i);
            Device.Stop(v);
        }
        Device.Tick();
    }

    public void Dispose() => Device.Dispose();
}
