using LittleWheels.Engine.Audio;
using Raylib_cs;
using RlRaylib = Raylib_cs.Raylib;

namespace LittleWheels.Engine.Raylib;

/// <summary>
/// Plays voices through the system's sound device: short clips as sounds (an alias per overlapping voice), long
/// ones as streams. Without a device it says so once and the game runs silently.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    private const float StreamAbove = 8f;
    private const int StreamBufferFrames = 16384;

    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private readonly HashSet<string> _broken = new(StringComparer.Ordinal);
    private readonly List<AudioVoice> _streams = new();
    private readonly HashSet<AudioVoice> _live = new();
    private bool _paused;

    public bool IsAvailable { get; }

    public RaylibAudioDevice(bool enabled = true)
    {
        if (!enabled)
        {
            Log.Info("Sound is off for this run; the game runs silently");
            return;
        }
        // The device's own complaints are details: the outcome is said once below.
        NativeLog.Quiet = true;
        try
        {
            RlRaylib.InitAudioDevice();
        }
        finally
        {
            NativeLog.Quiet = false;
        }
        IsAvailable = RlRaylib.IsAudioDeviceReady();
        if (!IsAvailable) Log.Warning("No sound device is available; the game runs silently");
        // Streams are refilled once a frame: a buffer of about a third of a second rides out a slow frame without a
        // gap in the music (volume and pause still act at once, in the mixer).
        else RlRaylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
    }

    private sealed class Playing
    {
        public Sound Sound;
        public Music Music;
        public bool IsMusic;
        public float Pitch = 1f;
    }

    public void Start(AudioVoice voice)
    {
        if (!IsAvailable || voice.Clip.File is not { } file || _broken.Contains(file)) return;
        // The native loader opens the file itself: something swapped in since it was read (a named pipe) must not
        // hold it.
        if (!_sounds.ContainsKey(file) && !SafeFile.IsRegularFile(file, out _))
        {
            Broken(file);
            return;
        }
        var p = new Playing();
        // A sound plays once; anything that loops goes through a stream, which wraps round at its end.
        if (!voice.OneShot && (voice.Loop || voice.Clip.Length > StreamAbove))
        {
            Music m = RlRaylib.LoadMusicStream(file);
            if (!RlRaylib.IsMusicValid(m))
            {
                Broken(file);
                return;
            }
            m.Looping = voice.Loop;
            p.Music = m;
            p.IsMusic = true;
            RlRaylib.PlayMusicStream(m);
            if (_paused) RlRaylib.PauseMusicStream(m);
            _streams.Add(voice);
        }
        else
        {
            if (!_sounds.TryGetValue(file, out Sound baseSound))
            {
                baseSound = RlRaylib.LoadSound(file);
                if (!RlRaylib.IsSoundValid(baseSound))
                {
                    Broken(file);
                    return;
                }
                _sounds[file] = baseSound;
            }
            p.Sound = RlRaylib.LoadSoundAlias(baseSound);
            RlRaylib.PlaySound(p.Sound);
            if (_paused) RlRaylib.PauseSound(p.Sound);
        }
        voice.DeviceData = p;
        _live.Add(voice);
        Update(voice);
    }

    private void Broken(string file)
    {
        if (_broken.Add(file)) Log.Warning($"Sound '{file}' could not be played; it is left out");
    }

    public void Update(AudioVoice voice)
    {
        if (voice.DeviceData is not Playing p) return;
        // The pitch is set only when it changes: setting it re-rates the voice's resampler, and volume changes
        // (fades, the duck) come every frame.
        bool pitch = p.Pitch != voice.Pitch;
        p.Pitch = voice.Pitch;
        if (p.IsMusic)
        {
            RlRaylib.SetMusicVolume(p.Music, voice.Volume * voice.Duck);
            if (pitch) RlRaylib.SetMusicPitch(p.Music, voice.Pitch);
        }
        else
        {
            RlRaylib.SetSoundVolume(p.Sound, voice.Volume * voice.Duck);
            if (pitch) RlRaylib.SetSoundPitch(p.Sound, voice.Pitch);
        }
    }

    public void Stop(AudioVoice voice)
    {
        if (voice.DeviceData is not Playing p) return;
        voice.DeviceData = null;
        _live.Remove(voice);
        if (p.IsMusic)
        {
            RlRaylib.StopMusicStream(p.Music);
            RlRaylib.UnloadMusicStream(p.Music);
            _streams.Remove(voice);
        }
        else
        {
            RlRaylib.StopSound(p.Sound);
            RlRaylib.UnloadSoundAlias(p.Sound);
        }
    }

    public void Tick()
    {
        foreach (AudioVoice v in _streams)
        {
            // Refills the stream's buffers; a stream not updated in time runs dry and falls
            // silent.
            if (v.DeviceData is Playing { IsMusic: true } p) RlRaylib.UpdateMusicStream(p.Music);
        }
    }

    public void SetPaused(bool paused)
    {
        if (!IsAvailable || _paused == paused) return;
        _paused = paused;
        foreach (AudioVoice v in _live)
        {
            if (v.DeviceData is not Playing p) continue;
            if (p.IsMusic)
            {
                if (paused) RlRaylib.PauseMusicStream(p.Music);
                else RlRaylib.ResumeMusicStream(p.Music);
            }
            else if (paused)
            {
                RlRaylib.PauseSound(p.Sound);
            }
            else
            {
                RlRaylib.ResumeSound(p.Sound);
            }
        }
    }

    public void Dispose()
    {
        if (!IsAvailable) return;
        foreach (Sound s in _sounds.Values) RlRaylib.UnloadSound(s);
        _sounds.Clear();
        RlRaylib.CloseAudioDevice();
    }
}
