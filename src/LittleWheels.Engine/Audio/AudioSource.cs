namespace LittleWheels.Engine.Audio;

/// <summary>Plays a clip on its object, and one-shots that overlap. Stops when the object goes away.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;
    private bool _loop;
    [NonSerialized] private AudioVoice? _main;
    [NonSerialized] private readonly List<AudioVoice> _oneShots = new();

    public AudioClip? clip;
    public bool playOnAwake;

    /// <summary>0..1; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set { _volume = Mathf.Clamp01(value); Refresh(); }
    }

    /// <summary>Also bends one-shots that are still sounding, except spoken words: a phrase keeps the pitch it
    /// started with, so an effect's random pitch never bends the narrator mid-word.</summary>
    public float Pitch
    {
        get => _pitch;
        set { _pitch = value; Refresh(); }
    }

    /// <summary>Muted sources keep playing silently, so unmuting resumes where playback is.</summary>
    public bool Mute
    {
        get => _mute;
        set { _mute = value; Refresh(); }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            // AudioSystem.Update reads this flag when the clip runs out, so clearing it lets the
            // current pass finish instead of cutting it off.
            if (_main is not null) _main.Loop = value;
        }
    }

    public bool IsPlaying
    {
        get
        {
            Prune();
            return _main is { Playing: true } || _oneShots.Count > 0;
        }
    }

    public float Time => _main is { Playing: true } ? (float)_main.Position : 0f;

    public void Play()
    {
        StopMain();
        if (clip is null || !IsActiveAndEnabled) return;
        _main = Runtime.Current.Audio.Start(clip, this, _loop, false, 1f, Effective(1f), _pitch);
    }

    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot is null || !IsActiveAndEnabled) return;
        Prune();
        _oneShots.Add(Runtime.Current.Audio.Start(shot, this, false, true, volumeScale, Effective(volumeScale), _pitch));
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        AudioSystem sys = Runtime.Current.Audio;
        foreach (AudioVoice v in _oneShots) sys.Stop(v);
        _oneShots.Clear();
    }

    private void StopMain()
    {
        if (_main is not null) Runtime.Current.Audio.Stop(_main);
        _main = null;
    }

    /// <summary>
    /// With volume 0.5 and a one-shot scale of 0.8 this gives 0.4. Muting yields 0 but leaves
    /// _volume intact for unmuting.
    /// </summary>
    private float Effective(float scale) => _mute ? 0f : _volume * scale;

    private void Refresh()
    {
        Runtime? rt = Runtime.CurrentOrNull;
        if (rt is null) return;
        if (_main is { Playing: true })
        {
            _main.Volume = Effective(1f);
            _main.Pitch = _pitch;
            rt.Audio.Changed(_main);
        }
        foreach (AudioVoice v in _oneShots)
        {
            if (!v.Playing) continue;
            v.Volume = Effective(v.VolumeScale);
            if (!v.Clip.Speech) v.Pitch = _pitch;
            rt.Audio.Changed(v);
        }
    }

    private void Prune() => _oneShots.RemoveAll(static v => !v.Playing);

    protected internal override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    internal override void EngineDisable() => Stop();
    internal override void EngineDetach() => Stop();
}
