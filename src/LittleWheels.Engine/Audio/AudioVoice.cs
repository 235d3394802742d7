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

    /// <summary>The ducking applied on top of <see cref="Volume"/> while speech sounds (1 otherwise); the device
    /// plays Volume × Duck.</summary>
    public float Duck { get; internal set; } = 1f;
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
