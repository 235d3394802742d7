namespace LittleWheels.Engine.Audio;

/// <summary>One sounding instance of a clip: a source's main voice or one of its one-shots.</summary>
public sealed class AudioVoice
{
    private static int _nextId;

    public int Id { get; } = Interlocked.Increment(ref _nextId);
    public AudioClip Clip { get; }
    public AudioSource? Source { get; }
    public bool Loop { get; internal set; }
    public bool OneShot { get; }
    public float VolumeScale { get; }

    /// <summary>The volume heard: source volume times the one-shot scale, 0 while muted.</summary>
    public float Volume { get; internal set; }
    public float Pitch { get; internal set; } = 1f;
    public double Position { get; internal set; }
    public bool Playing { get; internal set; }

    /// <summary>Backend handle, owned by the device.</summary>
    public object? DeviceData { get; set; }

    internal AudioVoice(AudioClip clip, AudioSource? source, bool loop, bool oneShot, float volumeScale)
    {
        Clip = clip;
        Source = source;
        Loop = loop;
        OneShot = oneShot;
        VolumeScale = volumeScale;
    }
}

/// <summary>The sound backend: plays, adjusts and stops voices. The headless one records.</summary>
public interface IAudioDevice : IDisposable
{
    bool IsAvailable { get; }
    void Start(AudioVoice voice);
    void Update(AudioVoice voice);
    void Stop(AudioVoice voice);

    /// <summary>Once per frame, for streaming.</summary>
    void Tick();
}

public enum AudioEventKind { Start, Stop }

public readonly record struct AudioEvent(AudioEventKind Kind, double Time, string Clip, string? Source, float Volume, float Pitch, bool Loop, bool OneShot);

/// <summary>Plays nothing and remembers everything: what played, when, how loud and at what pitch.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<AudioEvent> _events = new();
    public IReadOnlyList<AudioEvent> Events => _events;
    public bool IsAvailable => true;

    /// <summary>Clips that started, in order.</summary>
    public IEnumerable<AudioEvent> Started => _events.Where(e => e.Kind == AudioEventKind.Start);

    public void Start(AudioVoice v) => _events.Add(Make(AudioEventKind.Start, v));
    public void Update(AudioVoice v) { }
    public void Stop(AudioVoice v) => _events.Add(Make(AudioEventKind.Stop, v));
    public void Tick() { }
    public void Clear() => _events.Clear();
    public void Dispose() { }

    private static AudioEvent Make(AudioEventKind kind, AudioVoice v) =>
        new(kind, Runtime.CurrentOrNull?.Time.time ?? 0, v.Clip.name, v.Source?.gameObject.name, v.Volume, v.Pitch, v.Loop, v.OneShot);
}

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
            if (v.Clip.length <= 0f) continue;
            if (v.Position < v.Clip.length) continue;
            if (v.Loop)
            {
                v.Position %= v.Clip.length;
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
