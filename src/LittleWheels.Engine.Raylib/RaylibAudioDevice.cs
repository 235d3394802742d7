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

    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private readonly HashSet<string> _broken = new(StringComparer.Ordinal);
    private readonly List<AudioVoice> _streams = new();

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
    }

    private sealed class Playing
    {
        public Sound Sound;
        public Music Music;
        public bool IsMusic;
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
        if (!voice.OneShot && voice.Clip.Length > StreamAbove)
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
        }
        voice.DeviceData = p;
        Update(voice);
    }

    private void Broken(string file)
    {
        if (_broken.Add(file)) Log.Warning($"Sound '{file}' could not be played; it is left out");
    }

    public void Update(AudioVoice voice)
    {
        if (voice.DeviceData is not Playing p) return;
        if (p.IsMusic)
        {
            RlRaylib.SetMusicVolume(p.Music, voice.Volume);
            RlRaylib.SetMusicPitch(p.Music, voice.Pitch);
        }
        else
        {
            RlRaylib.SetSoundVolume(p.Sound, voice.Volume);
            RlRaylib.SetSoundPitch(p.Sound, voice.Pitch);
        }
    }

    public void Stop(AudioVoice voice)
    {
        if (voice.DeviceData is not Playing p) return;
        voice.DeviceData = null;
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
            if (v.DeviceData is Playing { IsMusic: true } p) RlRaylib.UpdateMusicStream(p.Music);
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
