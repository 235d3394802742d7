/*
 * Drives the audio system through a Runtime with a manual clock, so sound time passes only when a
 * test runs frames, sixty to the second. Tests look at rt.Audio.Voices for what is sounding now
 * and at the recording device for what was started or paused. The Runtime is created before the
 * scene objects, whose constructor takes none. A theory on Application.OpenURL sits among the
 * sound tests.
 */
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Services;

namespace LittleWheels.Engine.Tests;

public class AudioTests
{
    [Fact]
    public void One_shots_overlap_follow_pitch_and_stop_together()
    {
        var dev = new RecordingAudioDevice();
        using var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Audio = dev });
        var src = new SceneObject("fx").AddComponent<AudioSource>();
        src.PlayOneShot(AudioClip.Silent("a", 1f), 0.5f);
        src.PlayOneShot(AudioClip.Silent("b", 1f));
        src.PlayOneShot(null); // a clip that failed to load plays nothing
        Assert.Equal(2, rt.Audio.Voices.Count);
        Assert.Equal(0.5f, rt.Audio.Voices[0].Volume);
        var words = AudioClip.Silent("Hooray", 1f);
        words.Speech = true;
        src.PlayOneShot(words);
        // Set after the three clips have started, so the new pitch has to reach voices that are
        // already sounding.
        src.Pitch = 1.5f;
        Assert.All(rt.Audio.Voices.Where(v => !v.Clip.Speech), v => Assert.Equal(1.5f, v.Pitch));
        Assert.Equal(1f, rt.Audio.Voices.Single(v => v.Clip.Speech).Pitch); // a phrase is never bent by an effect's pitch
        src.Stop();
        Assert.Empty(rt.Audio.Voices);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Muted_source_keeps_playing_silently_and_volume_is_clamped()
    {
        using var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock() });
        var src = new SceneObject("music").AddComponent<AudioSource>();
        src.clip = AudioClip.Silent("menu", 10f);
        src.Loop = true;
        // Out of range on purpose: 3 is cut to 1, which is also the volume that must come back
        // after unmuting.
        src.Volume = 3f;
        Assert.Equal(1f, src.Volume);
        src.Play();
        src.Mute = true;
        rt.Frames(60);
        Assert.True(src.IsPlaying);
        // Muting brings the voice's volume to 0 but keeps the voice, so its time runs on to 1
        // second over the 60 frames.
        Assert.Equal(0f, rt.Audio.Voices[0].Volume);
        Assert.Equal(1f, src.Time, 2);
        src.Mute = false;
        Assert.Equal(1f, rt.Audio.Voices[0].Volume);
    }

    [Fact]
    public void Sounds_end_by_length_loops_wrap_and_destroy_stops()
    {
        var dev = new RecordingAudioDevice();
        using var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Audio = dev });
        var car = new SceneObject("Bus(Clone)");
        var idle = car.AddComponent<AudioSource>();
        idle.clip = AudioClip.Silent("idle", 0.5f);
        idle.Loop = true;
        idle.Play();
        var once = car.AddComponent<AudioSource>();
        once.clip = AudioClip.Silent("startup", 0.5f);
        once.Play();
        // 45 frames are 0.75 seconds, past the 0.5 second length of both clips: the loop has
        // wrapped and the single play has ended.
        rt.Frames(45);
        Assert.True(idle.IsPlaying);
        Assert.False(once.IsPlaying);
        SceneObject.Destroy(car);
        // The voices are counted after one more frame, so the test does not demand that Destroy
        // silences them on the spot.
        rt.Step(1f / 60f);
        Assert.Empty(rt.Audio.Voices);
        Assert.Equal(new[] { "idle", "startup" }, dev.Started.Select(e => e.Clip));
        Assert.Equal("Bus(Clone)", dev.Started.First().Source);
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org/terms", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("not a url", false)]
    [InlineData(null, false)]
    public void Only_web_links_are_opened(string? url, bool opened)
    {
        var links = new RecordingLinkOpener();
        using var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), LinkOpener = links, LogSinks = new[] { new RecordingLogSink() } });
        // The scheme decides: http and https pass. For anything else, null included, the call
        // returns false and the opener is never reached.
        Assert.Equal(opened, Application.OpenURL(url));
        Assert.Equal(opened ? 1 : 0, links.Opened.Count);
    }
}

public class AudioPauseAndDuckTests
{
    [Fact]
    public void Paused_sound_holds_its_place_and_nothing_runs_out_until_resumed()
    {
        var dev = new RecordingAudioDevice();
        using var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Audio = dev });
        var src = new SceneObject("fx").AddComponent<AudioSource>();
        src.PlayOneShot(AudioClip.Silent("phrase", 1f));
        // Half of the one-second phrase is used up before the pause.
        rt.Frames(30);
        LittleWheels.Engine.Rendering.ScreenState screen = LittleWheels.Engine.Rendering.ScreenState.Of(rt);
        screen.SetWindowState(hasFocus: false, isMinimized: false, realTime: 1.0);
        rt.Frames(1);
        Assert.True(dev.Paused, "focus lost: paused at once, not after the drawing's two seconds");
        // Focus is back but the window is minimized, and that alone must keep the sound paused.
        screen.SetWindowState(hasFocus: true, isMinimized: true, realTime: 2.0);
        // With the single frame above this makes 600 frames, or ten seconds, and the position must
        // still be 0.5.
        rt.Frames(599);
        Assert.True(dev.Paused);
        Assert.True(src.IsPlaying, "ten paused seconds do not use up a one-second phrase");
        Assert.Equal(0.5, rt.Audio.Voices[0].Position, 2);
        screen.SetWindowState(hasFocus: true, isMinimized: false, realTime: 12.0);
        rt.Frames(1);
        Assert.False(dev.Paused, "back: resumed at once");
        // 30 frames before the pause and 29 after it make 59, just short of the phrase's 60. Two
        // more make 61, just past it. Checking on either side avoids relying on rounding at
        // exactly one second.
        rt.Frames(28);
        Assert.True(src.IsPlaying);
        rt.Frames(2);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Speech_ducks_every_other_voice_while_it_sounds_unless_it_is_muted()
    {
        using var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock() });
        var music = new SceneObject("music").AddComponent<AudioSource>();
        music.clip = AudioClip.Silent("menu", 60f);
        music.Loop = true;
        music.Play();
        var fx = new SceneObject("fx").AddComponent<AudioSource>();
        // Looks the voice up afresh at each call and throws if no voice of that name is sounding,
        // so each use also checks that the voice is still there.
        AudioVoice Of(string name) => rt.Audio.Voices.First(v => v.Clip.name == name);

        var words = AudioClip.Silent("Hooray", 1f);
        words.Speech = true;
        fx.PlayOneShot(words);
        rt.Frames(1);
        // After one frame the music has begun to drop but need not have arrived: the duck is a
        // ramp, not a jump.
        Assert.InRange(Of("menu").Duck, AudioSystem.DuckGain, 0.999f);
        // The attack time in seconds becomes frames at 60 a second. The cast drops any fraction,
        // and the extra frame makes up for it.
        rt.Frames((int)(AudioSystem.DuckAttack * 60) + 1);
        Assert.Equal(AudioSystem.DuckGain, Of("menu").Duck);
        Assert.Equal(1f, Of("Hooray").Duck);
        // Started in the middle of the speech, the click must be at the full duck at once, with no
        // frame run in between.
        fx.PlayOneShot(AudioClip.Silent("click", 0.3f));
        Assert.Equal(AudioSystem.DuckGain, Of("click").Duck);
        Assert.Equal(1f, Of("menu").Volume);   // what the source asked for is kept apart from the duck

        // Sixty frames outlast the rest of the phrase however much has already played. The release
        // time follows, with two frames to spare.
        rt.Frames(60 + (int)(AudioSystem.DuckRelease * 60) + 2);
        Assert.Equal(1f, Of("menu").Duck);

        fx.Mute = true;
        fx.PlayOneShot(words);
        // Half a second into the phrase the muted voice is still running, so the music stays at 1
        // because of the mute and not because the speech has ended.
        rt.Frames(30);
        Assert.Equal(1f, Of("menu").Duck);
    }
}
