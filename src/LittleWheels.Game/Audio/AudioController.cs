/*
 * Plays the game's sound through four sources that Awake adds to one object: two for music, one
 * for effects and one for the work loop. Static methods reach them through class-wide fields, and
 * Sfx and Loop touch Instance to bring a controller into being when a source is missing. Music
 * changes swap the roles of the two music sources, tracked by _isSecondMusicSource, and fade
 * between them. The sound and music switches are stored in Prefs and applied by muting, so volumes
 * stay free for the fades.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Timing;
using LittleWheels.Game.Core;

namespace LittleWheels.Game.Audio;

/// <summary>Music with crossfade, one-shot effects and phrases, the single work loop, and the two sound switches.</summary>
public class AudioController : Component
{
    public const string SoundStateKey = "SoundState";
    public const string MusicStateKey = "MusicState";

    private const float LoopFadeTime = 0.25f;

    internal float _crossfadeTime = 1.5f;
    internal float _musicVolume = 0.666f;
    /// <summary>
    /// Lower and upper pitch for randomly pitched effects; at 1 to 1 the random choice changes
    /// nothing.
    /// </summary>
    internal Vector2 _pitchRange = new(1f, 1f);
    internal AudioClip? _menuMusic;
    internal AudioClip? _gamePlayMusic;

    // Class-wide state lives per running game (see RuntimeLocal).
    private static readonly RuntimeLocal<AudioSource[]?> s_musicSources = new();
    private static readonly RuntimeLocal<AudioSource?> s_sfxSource = new();
    private static readonly RuntimeLocal<AudioSource?> s_loopSource = new();

    public bool SoundState { get; private set; } = true;
    public bool MusicState { get; private set; } = true;


    public static AudioSource[]? _musicSources
    {
        get => s_musicSources.Value;
        private set => s_musicSources.Value = value;
    }

    public static AudioSource? _sfxSource
    {
        get => s_sfxSource.Value;
        private set => s_sfxSource.Value = value;
    }

    public static AudioSource? _loopSource
    {
        get => s_loopSource.Value;
        private set => s_loopSource.Value = value;
    }

    /// <summary>
    /// Must agree with the clip that Start plays, because ChangeMusic ignores a request for the
    /// music already recorded here.
    /// </summary>
    internal GameMusic _curMusic = GameMusic.Menu;
    internal Routine? _fadeOutLoopCor;
    internal Routine? _crossfadeCor;
    /// <summary>
    /// False while the first source holds the current music, true while the second does;
    /// CrossfadeMusic flips it.
    /// </summary>
    internal bool _isSecondMusicSource;

    // The lazy accessor's members.
    private static readonly RuntimeLocal<AudioController?> _mInstance = new();
    private static readonly RuntimeLocal<bool> _mShuttingDown = new();
    private static readonly object _mLock = new();

    /// <summary>The one controller, found or made on first use; none once it has been destroyed or the game quits.</summary>
    public static AudioController? Instance => SingletonAccess.Get(_mInstance, _mShuttingDown, _mLock);

    protected override void Awake()
    {
        // Two sources are needed because the old and new music sound together during a crossfade.
        var music = new AudioSource[2];
        for (int i = 0; i < music.Length; i++)
        {
            AudioSource s = GameObject.AddComponent<AudioSource>();
            s.Loop = true;
            s.Volume = _musicVolume;
            music[i] = s;
        }
        _musicSources = music;
        _sfxSource = GameObject.AddComponent<AudioSource>();
        AudioSource loop = GameObject.AddComponent<AudioSource>();
        loop.Loop = true;
        _loopSource = loop;

        // The stored switches are applied after the sources exist, since the setters skip missing
        // ones and the mute would be lost.
        SoundState = Prefs.GetBool(SoundStateKey, true);
        SetSoundState(SoundState);
        MusicState = Prefs.GetBool(MusicStateKey, true);
        SetMusicState(MusicState);
    }

    protected override void Start()
    {
        PlaySoundEffect(VoiceOver.Phrase(VoiceOver.WelcomePhrase), 1f, false);
        // The first source matches the initial _isSecondMusicSource of false, so the first
        // crossfade fades out this one.
        AudioSource first = _musicSources![0];
        first.clip = _menuMusic;
        first.Play();
    }

    protected override void OnApplicationQuit() => _mShuttingDown.Value = true;

    /// <summary>
    /// Once the flag is set, Instance gives none, so late sound calls do nothing instead of making
    /// a new controller.
    /// </summary>
    protected override void OnDestroy() => _mShuttingDown.Value = true;

    /// <summary>The effects source, made through the accessor if nothing has made it yet.</summary>
    private static AudioSource? Sfx()
    {
        // Reading Instance is done for its effect: a newly made controller fills the source fields
        // in Awake.
        if (!_sfxSource.Alive()) _ = Instance;
        return _sfxSource.Alive() ? _sfxSource : null;
    }

    private static AudioSource? Loop()
    {
        if (!_loopSource.Alive()) _ = Instance;
        return _loopSource.Alive() ? _loopSource : null;
    }

    public static void PlaySoundEffect(AudioClip? clip, float volume, bool randomPitch)
    {
        AudioSource? sfx = Sfx();
        if (sfx is null) return;
        float pitch = 1f;
        if (randomPitch && Instance is { } inst) pitch = Rand.Range(inst._pitchRange.X, inst._pitchRange.Y);
        // The source is shared by all effects, so pitch is set on each call; otherwise an earlier
        // random pitch would carry over to the next clip.
        sfx.Pitch = pitch;
        if (clip is null) return;
        sfx.PlayOneShot(clip, volume);
    }

    public static void StopSoundEffects() => Sfx()?.Stop();

    public static void PlayLoop(AudioClip? clip)
    {
        AudioSource? loop = Loop();
        if (loop is null) return;
        loop.clip = clip;
        loop.Play();
        // Fades in from silence, and cancels a fade-out still running from an earlier StopLoop.
        FadeLoop(true);
    }

    public static void StopLoop() => FadeLoop(false);

    private static void FadeLoop(bool fadeIn)
    {
        AudioSource? loop = Loop();
        if (loop is null) return;
        AudioController? inst = Instance;
        if (inst is null || !inst.IsActiveAndEnabled)
        {
            // Nothing to run a fade on: jump to the end state.
            loop.Volume = fadeIn ? 1f : 0f;
            if (!fadeIn) loop.Stop();
            return;
        }
        // Without this, an old fade-out would fight over the volume and finally stop a loop that
        // has just been restarted.
        if (inst._fadeOutLoopCor is not null) inst.StopCoroutine(inst._fadeOutLoopCor);
        inst._fadeOutLoopCor = inst.StartCoroutine(CorCol.LerpValue01(LoopFadeTime,
            t => loop.Volume = fadeIn ? t : 1f - t,
            () =>
            {
                if (!fadeIn) loop.Stop();
            }));
    }

    public static void ChangeMusic(GameMusic musicType)
    {
        AudioController? inst = Instance;
        // Asking for the music already playing is ignored, so it does not start over.
        if (inst is null || musicType == inst._curMusic) return;
        inst.CrossfadeMusic(musicType == GameMusic.Gameplay ? inst._gamePlayMusic : inst._menuMusic);
        inst._curMusic = musicType;
    }

    public void CrossfadeMusic(AudioClip? clip)
    {
        AudioSource[]? sources = _musicSources;
        if (sources is null) return;
        // With the flag false, source 0 fades out and source 1 takes the new clip; the flag then
        // turns true and the next call uses them the other way round.
        AudioSource current = _isSecondMusicSource ? sources[1] : sources[0];
        AudioSource next = _isSecondMusicSource ? sources[0] : sources[1];
        _isSecondMusicSource = !_isSecondMusicSource;
        next.clip = clip;
        next.Play();
        // A fade still running would keep driving these sources and stop one of them at its end.
        if (_crossfadeCor is not null) StopCoroutine(_crossfadeCor);
        if (!MusicState)
        {
            // Silent for now; at full music volume when music is switched back on.
            current.Stop();
            next.Volume = _musicVolume;
            return;
        }
        float volume = _musicVolume;
        _crossfadeCor = StartCoroutine(CorCol.LerpValue01(_crossfadeTime, t =>
        {
            // Falls back to a linear fade when no curves are available.
            float a = CurveCol.Instance is { } curves ? curves.EaseInOut.Evaluate(t) : Mathf.Clamp01(t);
            // The two volumes add up to the music volume: at a = 0.25 and 0.666 the old source
            // gets 0.4995 and the new one 0.1665. The old source is stopped when the fade ends.
            current.Volume = (1f - a) * volume;
            next.Volume = a * volume;
        }, current.Stop));
    }

    public static void PlayCongratulationVoice()
    {
        string phrase = VoiceOver.CongratulationPhrases[Rand.Range(0, VoiceOver.CongratulationPhrases.Length)];
        PlaySoundEffect(VoiceOver.Phrase(phrase), 1f, false);
    }

    /// <summary>Flips, stores and applies the sound switch. Without a controller (after quit) nothing changes.</summary>
    public static bool ToggleSoundState()
    {
        AudioController? inst = Instance;
        // Returns the stored state, on by default, so the caller can still show the right switch
        // position.
        if (inst is null) return Prefs.GetBool(SoundStateKey, true);
        inst.SoundState = Prefs.ToggleBool(SoundStateKey, true);
        SetSoundState(inst.SoundState);
        return inst.SoundState;
    }

    public static bool ToggleMusicState()
    {
        // Works as ToggleSoundState does, on the music key and both music sources.
        AudioController? inst = Instance;
        if (inst is null) return Prefs.GetBool(MusicStateKey, true);
        inst.MusicState = Prefs.ToggleBool(MusicStateKey, true);
        SetMusicState(inst.MusicState);
        return inst.MusicState;
    }

    /// <summary>Muted sources keep playing silently, so switching back on resumes where they are.</summary>
    public static void SetSoundState(bool turnedOn)
    {
        // Uses the fields directly rather than Sfx and Loop, so that applying the switch from
        // Awake does not call back into Instance.
        if (_sfxSource.Alive()) _sfxSource!.Mute = !turnedOn;
        if (_loopSource.Alive()) _loopSource!.Mute = !turnedOn;
    }

    public static void SetMusicState(bool turnedOn)
    {
        AudioSource[]? sources = _musicSources;
        if (sources is null) return;
        // Both sources are muted, since either may be current and both sound during a crossfade.
        foreach (AudioSource s in sources)
        {
            if (s.Alive()) s.Mute = !turnedOn;
        }
    }
}
