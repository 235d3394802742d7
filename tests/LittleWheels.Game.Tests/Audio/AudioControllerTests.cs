/*
 * Checks AudioController's music crossfades, work loop, sound effects, mute switches and voice
 * lines in a headless engine, where stepping frames moves fades and playback along. Build creates
 * the curves and the controller and has to run before a test touches the controller's static
 * sources. Results are read at three levels: the AudioSource with its set volume, the AudioVoice
 * with the volume heard after muting, and the log of started clips. Music alternates between two
 * sources, so a change fades one out while the other fades in.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Storage;
using LittleWheels.Game.Audio;
using LittleWheels.Game.Content;
using LittleWheels.Game.Tests.Core;

namespace LittleWheels.Game.Tests.Audio;

public sealed class AudioControllerTests : IDisposable
{
    /// <summary>
    /// The level that music reaches when no fade is running; during a crossfade the two sources
    /// share it.
    /// </summary>
    private const float MusicVolume = 0.666f;

    /// <summary>
    /// The assets root is needed because the spoken phrases and the authored music are loaded from
    /// asset files. The other clips are silent ones made in memory.
    /// </summary>
    private readonly HeadlessHost _host = new(new HeadlessOptions { AssetsRoot = TestAssets.Root });
    /// <summary>
    /// At 60 s these outlast the few seconds a test steps, so a source that stops was stopped by
    /// the controller and did not run out.
    /// </summary>
    private readonly AudioClip _menu = AudioClip.Silent("MenuLoop", 60f);
    private readonly AudioClip _game = AudioClip.Silent("GameLoop", 60f);
    private AudioController _audio = null!;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The curves are built before the controller runs its first frame. With no pitch given, the
    /// component keeps its own range.
    /// </summary>
    private AudioController Build(Vector2? pitch = null)
    {
        CoreContent.BuildCurves();
        _audio = new SceneObject("AudioController").AddComponent<AudioController>(a =>
        {
            a._menuMusic = _menu;
            a._gamePlayMusic = _game;
            if (pitch is { } p) a._pitchRange = p;
        });
        _host.Step();
        return _audio;
    }

    /// <summary>
    /// The array is static and is filled by the controller, so this can be used only once one
    /// exists.
    /// </summary>
    private static AudioSource Music(int i) => AudioController._musicSources![i];

    /// <summary>
    /// Finds what is actually sounding for a source and clip, or null. The distinction matters when
    /// muted: the voice's volume is 0 while the source's Volume still holds the level it will
    /// return to.
    /// </summary>
    private AudioVoice? VoiceOf(AudioSource s, string clip) =>
        _host.Runtime.Audio.Voices.FirstOrDefault(v => v.Source == s && v.Clip.name == clip);

    [Fact]
    public void Start_speaks_the_welcome_and_plays_menu_music_on_the_first_source()
    {
        Build();
        Assert.Contains(_host.Audio.Started, e => e.Clip == "Hi, what are we going to play today" && e.OneShot && e.Volume == 1f);
        Assert.True(Music(0).IsPlaying);
        Assert.Same(_menu, Music(0).clip);
        Assert.Equal(MusicVolume, Music(0).Volume, 4);
        Assert.False(Music(1).IsPlaying);

        int started = _host.Audio.Started.Count();
        // Menu music is already playing, so asking for it again must start no clip and no fade,
        // even over 120 frames.
        AudioController.ChangeMusic(GameMusic.Menu);
        _host.Step(120);
        Assert.Equal(started, _host.Audio.Started.Count());
        Assert.Equal(MusicVolume, Music(0).Volume, 4);
    }

    [Fact]
    public void A_completed_crossfade_leaves_the_new_music_at_full_volume_and_stops_the_old()
    {
        Build();
        AudioController.ChangeMusic(GameMusic.Gameplay);
        // Lands in the middle of the fade: both volumes are partial, yet they add up to the full
        // level, so the overall loudness does not dip.
        _host.Step(45);
        float midOld = Music(0).Volume, midNew = Music(1).Volume;
        Assert.InRange(midOld, 0.05f, MusicVolume - 0.05f);
        Assert.Equal(MusicVolume, midOld + midNew, 3);
        // With 105 frames behind it the fade is complete, and the old source is stopped, not
        // merely silent.
        _host.Step(60);
        Assert.False(Music(0).IsPlaying);
        Assert.True(Music(1).IsPlaying);
        Assert.Same(_game, Music(1).clip);
        Assert.Equal(MusicVolume, Music(1).Volume, 4);
    }

    [Fact]
    public void A_new_change_during_a_crossfade_takes_over_and_the_old_completion_never_runs()
    {
        Build();
        AudioController.ChangeMusic(GameMusic.Gameplay); // source 0 menu fades out, source 1 gameplay fades in
        _host.Step(30);
        AudioController.ChangeMusic(GameMusic.Menu);      // source 1 fades out from full, source 0 restarts the menu
        _host.Step();
        // The second fade starts from fixed ends and not from where the first had got to: source 1
        // is near full after only 30 frames of fading in, and source 0 is near zero.
        Assert.InRange(Music(1).Volume, MusicVolume - 0.02f, MusicVolume);
        Assert.InRange(Music(0).Volume, 0f, 0.02f);
        Assert.Same(_menu, Music(0).clip);
        AudioVoice? restarted = VoiceOf(Music(0), "MenuLoop");
        Assert.NotNull(restarted);
        // The menu clip plays from its beginning again instead of carrying on from its old
        // position.
        Assert.InRange(restarted.Position, 0, 0.05);

        // Past the end of the first fade: its completion would have stopped source 0.
        _host.Step(70);
        Assert.True(Music(0).IsPlaying);
        _host.Step(30);
        Assert.True(Music(0).IsPlaying);
        Assert.Equal(MusicVolume, Music(0).Volume, 4);
        Assert.False(Music(1).IsPlaying);
    }

    [Fact]
    public void With_music_off_a_change_swaps_the_clip_at_once_without_fading()
    {
        Build();
        Assert.False(AudioController.ToggleMusicState());
        // The default of -1 tells a stored 0 apart from a key that was never written.
        Assert.Equal(0, Preferences.GetInt("MusicState", -1));
        AudioController.ChangeMusic(GameMusic.Gameplay);
        Assert.False(Music(0).IsPlaying);
        Assert.True(Music(1).IsPlaying);
        // The new music runs but is muted, so its voice is at 0 although the source's own volume
        // is at full.
        Assert.Equal(0f, VoiceOf(Music(1), "GameLoop")!.Volume);
        _host.Step(30);
        Assert.Equal(MusicVolume, Music(1).Volume, 4);

        // Switching music back on resumes the muted source where it is.
        Assert.True(AudioController.ToggleMusicState());
        AudioVoice v = VoiceOf(Music(1), "GameLoop")!;
        Assert.Equal(MusicVolume, v.Volume, 4);
        // Thirty frames are about half a second, so a position past 0.4 s shows that the clip kept
        // running while muted.
        Assert.True(v.Position > 0.4);
    }

    [Fact]
    public void Switching_music_off_during_a_crossfade_and_changing_again_keeps_the_new_music_for_when_it_comes_back()
    {
        Build();
        AudioController.ChangeMusic(GameMusic.Gameplay);
        _host.Step(45);
        AudioController.ToggleMusicState();
        // This change happens at once because music is off, and it must also cancel the running
        // crossfade, whose completion would otherwise stop source 0, the one now in use.
        AudioController.ChangeMusic(GameMusic.Menu);
        _host.Step(120); // well past the end of the interrupted fade
        Assert.True(Music(0).IsPlaying);
        Assert.Same(_menu, Music(0).clip);
        Assert.False(Music(1).IsPlaying);

        AudioController.ToggleMusicState();
        Assert.Equal(MusicVolume, VoiceOf(Music(0), "MenuLoop")!.Volume, 4);
    }

    /// <summary>
    /// A quarter second is about 15 frames. After 7 the volume is near half, and after 17 the fade
    /// is over.
    /// </summary>
    [Fact]
    public void The_loop_fades_in_over_a_quarter_second_and_stops_after_fading_out()
    {
        Build();
        AudioSource loop = AudioController._loopSource!;
        var work = AudioClip.Silent("FoamWork", 2f);
        AudioController.PlayLoop(work);
        Assert.True(loop.IsPlaying);
        Assert.InRange(loop.Volume, 0.01f, 0.1f);
        _host.Step(7);
        Assert.InRange(loop.Volume, 0.4f, 0.6f);
        _host.Step(10);
        Assert.Equal(1f, loop.Volume);

        AudioController.StopLoop();
        _host.Step(7);
        Assert.InRange(loop.Volume, 0.4f, 0.6f);
        // The source must keep playing until the fade-out ends, or the loop would be cut off
        // audibly.
        Assert.True(loop.IsPlaying);
        _host.Step(10);
        Assert.False(loop.IsPlaying);

        AudioController.StopLoop(); // nothing playing: harmless
        _host.Step(20);
        Assert.False(loop.IsPlaying);
    }

    [Fact]
    public void PlayLoop_during_a_fade_out_cancels_it_and_fades_the_new_clip_in_from_near_silence()
    {
        Build();
        AudioSource loop = AudioController._loopSource!;
        AudioController.PlayLoop(AudioClip.Silent("BrushWork", 2f));
        _host.Step(20);
        AudioController.StopLoop();
        // Ten of about 15 frames leave the fade-out unfinished, so its stop is still pending when
        // the new clip begins.
        _host.Step(10);
        var water = AudioClip.Silent("WaterWork", 2f);
        AudioController.PlayLoop(water);
        Assert.InRange(loop.Volume, 0f, 0.1f);
        // Runs well past both fades, so a leftover stop from the first one would show here.
        _host.Step(30);
        Assert.True(loop.IsPlaying, "the cancelled fade-out must not stop the new clip");
        Assert.Same(water, loop.clip);
        Assert.Equal(1f, loop.Volume);
    }

    /// <summary>
    /// Muting changes what is heard, not what is played: the effect starts at volume 0, and its
    /// requested 0.7 returns when sound is switched on.
    /// </summary>
    [Fact]
    public void With_sound_off_effects_play_silently_and_become_audible_when_switched_back_on()
    {
        Build();
        Assert.False(AudioController.ToggleSoundState());
        Assert.Equal(0, Preferences.GetInt("SoundState", -1));
        var phrase = AudioClip.Silent("LongPhrase", 5f);
        AudioController.PlaySoundEffect(phrase, 0.7f, false);
        AudioController.PlayLoop(AudioClip.Silent("Hum", 2f));
        AudioEvent start = _host.Audio.Started.Last(e => e.Clip == "LongPhrase");
        Assert.Equal(0f, start.Volume);
        _host.Step(60);

        Assert.True(AudioController.ToggleSoundState());
        AudioVoice v = VoiceOf(AudioController._sfxSource!, "LongPhrase")!;
        Assert.Equal(0.7f, v.Volume, 4);
        // After 60 frames the phrase is about 1 s in, so it was resumed and not started again.
        Assert.InRange(v.Position, 0.9, 1.1);
        Assert.Equal(1f, VoiceOf(AudioController._loopSource!, "Hum")!.Volume, 4);
        Assert.True(_audio.SoundState);
    }

    /// <summary>
    /// The switches are stored before Build because the controller reads them as it is created.
    /// </summary>
    [Fact]
    public void Stored_switches_are_applied_on_creation()
    {
        Preferences.SetInt("SoundState", 0);
        Preferences.SetInt("MusicState", 7); // anything but 1 is off
        Build();
        Assert.False(_audio.SoundState);
        Assert.False(_audio.MusicState);
        Assert.True(AudioController._sfxSource!.Mute);
        Assert.True(Music(0).Mute && Music(1).Mute);
        Assert.True(Music(0).IsPlaying, "muted music still runs");
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.9f, 1.1f)]
    public void Random_pitch_stays_in_the_range_and_plain_effects_play_at_pitch_one(float low, float high)
    {
        // X is the lowest pitch and Y the highest. With both at 1, random pitch can give only 1.
        Build(new Vector2(low, high));
        var click = AudioClip.Silent("Click", 0.2f);
        var seen = new HashSet<float>();
        for (int i = 0; i < 40; i++)
        {
            AudioController.PlaySoundEffect(click, 1f, true);
            float p = _host.Audio.Started.Last().Pitch;
            Assert.InRange(p, low, high);
            seen.Add(p);
        }
        // More than 10 different values in 40 plays show that the pitch really varies; an empty
        // range is left out, since it has just one value.
        if (low < high) Assert.True(seen.Count > 10);
        AudioController.PlaySoundEffect(click, 1f, false);
        Assert.Equal(1f, _host.Audio.Started.Last().Pitch);
    }

    [Fact]
    public void StopSoundEffects_cuts_every_effect_still_sounding()
    {
        Build();
        // Both effects share one source and last 3 s, so both are still sounding when they are
        // stopped.
        AudioController.PlaySoundEffect(AudioClip.Silent("A", 3f), 1f, false);
        AudioController.PlaySoundEffect(AudioClip.Silent("B", 3f), 1f, false);
        Assert.True(AudioController._sfxSource!.IsPlaying);
        AudioController.StopSoundEffects();
        Assert.False(AudioController._sfxSource!.IsPlaying);
    }

    [Fact]
    public void Congratulations_and_phrases_follow_the_voice_language()
    {
        Build();
        var spoken = new HashSet<string>();
        // The phrase is picked at random, so 80 plays are made to hear each one at least once. A
        // much longer phrase list would need more rounds for this to stay reliable.
        for (int i = 0; i < 80; i++)
        {
            AudioController.PlayCongratulationVoice();
            AudioEvent e = _host.Audio.Started.Last();
            Assert.Equal(1f, e.Pitch);
            spoken.Add(e.Clip);
        }
        // Both sides are sorted, so this compares which phrases were heard, not their order.
        Assert.Equal(VoiceOver.CongratulationPhrases.Order(), spoken.Order());

        Preferences.SetString("Language", "rus");
        // The "(Clone)" suffix of an instantiated object is dropped, and the stored language picks
        // the folder, so "FireTruck(Clone)" leads to Cars/FireTruck under rus.
        Assert.Equal("Voice/rus/Cars/FireTruck", VoiceOver.CarNamePath("FireTruck(Clone)"));
        Assert.Equal("Voice/rus/Drivers/Bus Driver", VoiceOver.ProfessionPath("Bus Driver"));
        Assert.NotNull(VoiceOver.Phrase("Hooray"));
        Assert.NotNull(VoiceOver.CarName("Ambulance(Clone)"));
    }

    [Fact]
    public void The_authored_controller_plays_the_committed_music_loops()
    {
        AudioController built = CoreContent.BuildAudio();
        // The curves are built after the controller here, but still before the first frame is
        // stepped.
        CoreContent.BuildCurves();
        _host.Step();
        // The authored range has to reach below and above 1, so that effects vary in both
        // directions.
        Assert.True(built._pitchRange.X < 1f && built._pitchRange.Y > 1f);
        Assert.Equal("Menu", Music(0).clip?.name);
        Assert.True(Music(0).clip!.Length >= 60f);
        AudioController.ChangeMusic(GameMusic.Gameplay);
        _host.Step(100);
        Assert.Equal("Gameplay", Music(1).clip?.name);
        Assert.True(Music(1).IsPlaying && !Music(0).IsPlaying);
    }

    /// <summary>
    /// The first scene builds nothing, so playing an effect there creates a controller without
    /// music. The second scene then hands its authored clips to that controller.
    /// </summary>
    [Fact]
    public void A_controller_made_by_an_earlier_scene_gets_the_authored_music_instead_of_a_second_controller()
    {
        _host.Runtime.Scenes.Register(new SceneDefinition("Startup", 0, _ => { }));
        _host.Runtime.Scenes.Register(new SceneDefinition("Main", 1, _ => CoreContent.BuildAudio()));
        _host.Runtime.Scenes.LoadScene(0);
        AudioController.PlaySoundEffect(AudioClip.Silent("Loading", 1f), 1f, true);
        _host.Step();
        AudioController early = AudioController.Instance!;

        _host.Runtime.Scenes.LoadScene(1);
        _host.Step();
        Assert.Same(early, AudioController.Instance);
        Assert.Single(SceneObject.FindObjectsByType<AudioController>(true));
        Assert.Equal("Menu", Music(0).clip?.name);
        Assert.True(Music(0).IsPlaying);
        AudioController.ChangeMusic(GameMusic.Gameplay);
        // The clip is assigned within the call, so no frame is needed before checking it.
        Assert.Equal("Gameplay", Music(1).clip?.name);
    }

    /// <summary>
    /// An unknown phrase leaves a warning in the log, and neither it nor a null loop starts a clip.
    /// </summary>
    [Fact]
    public void A_missing_clip_plays_nothing()
    {
        Build();
        int started = _host.Audio.Started.Count();
        AudioController.PlaySoundEffect(VoiceOver.Phrase("No such phrase"), 1f, false);
        AudioController.PlayLoop(null);
        _host.Step(30);
        Assert.Equal(started, _host.Audio.Started.Count());
        Assert.True(_host.Log.Contains(LogLevel.Warning, "No such phrase"));
    }
}
