namespace LittleWheels.Engine.Audio;

/// <summary>Keeps every sounding voice and advances it in game time; the device does the actual playing.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly List<AudioVoice> _voices = new();

    public IAudioDevice Device { get; }

    public AudioSystem(IAudioDevice device) => Device = device;

    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>
    /// True while the window is minimised, hidden or without the focus (as the host reports it to the screen
    /// state): every voice holds its place and nothing runs out; the device is silent and resumes each voice where
    /// it was as soon as the window is back.
    /// </summary>
    public bool Paused => _paused;

    /// <summary>Follows the window, once a frame, before the voices advance.</summary>
    internal void Follow(Rendering.ScreenState screen)
    {
        bool away = !screen.Focused || screen.Minimized;
        if (away == _paused) return;
        _paused = away;
        Device.SetPaused(away);
        Log.Info(away ? "Sound paused: the window is minimised or without the focus" : "Sound resumes");
    }

    private bool _paused;

    private const int HistoryLimit = 1024;
    private Queue<AudioStart>? _history;

    /// <summary>Remember every start from now on (the automation console's "sounds"; off otherwise, so play keeps nothing).</summary>
    public void KeepHistory() => _history ??= new Queue<AudioStart>();

    /// <summary>The starts remembered since the last call, oldest first (the last 1,024 at most).</summary>
    public AudioStart[] TakeHistory()
    {
        if (_history is null) return Array.Empty<AudioStart>();
        AudioStart[] all = _history.ToArray();
        _history.Clear();
        return all;
    }

    internal AudioVoice Start(AudioClip clip, AudioSource? source, bool loop, bool oneShot, float volumeScale, float volume, float pitch)
    {
        var v = new AudioVoice(clip, source, loop, oneShot, volumeScale) { Volume = volume, Pitch = pitch, Playing = true, Duck = clip.Speech ? 1f : _duck };
        _voices.Add(v);
        if (_history is not null)
        {
            if (_history.Count >= HistoryLimit) _history.Dequeue();
            _history.Enqueue(new AudioStart(clip.name, clip.File, source?.GameObject.name, DateTime.UtcNow.Subtract(DateTime.UnixEpoch).TotalSeconds,
                Runtime.CurrentOrNull?.Time.Elapsed ?? 0, volume, loop, clip.Length));
        }
        Device.Start(v);
        return v;
    }

    internal void Stop(AudioVoice v)
    {
        // A voice that already ran out is ignored, so the device gets one Stop per voice.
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
        if (_paused)
        {
            Device.Tick();
            return;
        }
        UpdateDuck(deltaTime);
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

    /// <summary>Everything but speech plays this much quieter while speech sounds (about 9 dB down).</summary>
    public const float DuckGain = 0.35f;
    public const float DuckAttack = 0.08f;
    public const float DuckRelease = 0.4f;

    private float _duck = 1f;

    /// <summary>The ducking now applied to every voice that is not speech.</summary>
    public float DuckLevel => _duck;

    // Down quickly when a phrase starts, back up gently when it ends; a muted phrase ducks nothing.
    private void UpdateDuck(float deltaTime)
    {
        bool speaking = false;
        foreach (AudioVoice v in _voices)
        {
            if (v.Clip.Speech && v.Volume > 0f)
            {
                speaking = true;
                break;
            }
        }
        float target = speaking ? DuckGain : 1f;
        if (_duck == target) return;
        float rate = (1f - DuckGain) / (speaking ? DuckAttack : DuckRelease);
        _duck = speaking ? Math.Max(target, _duck - rate * deltaTime) : Math.Min(target, _duck + rate * deltaTime);
        foreach (AudioVoice v in _voices)
        {
            if (v.Clip.Speech) continue;
            v.Duck = _duck;
            Device.Update(v);
        }
    }

    public void Dispose() => Device.Dispose();
}
