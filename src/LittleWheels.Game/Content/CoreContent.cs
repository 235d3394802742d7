using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Curves;
using LittleWheels.Game.Analytics;
using LittleWheels.Game.Audio;
using LittleWheels.Game.Core;

namespace LittleWheels.Game.Content;

/// <summary>The main scene's shared curves, audio controller and analytics controller.</summary>
public static class CoreContent
{
    public const string MenuMusicPath = "Music/Menu";
    public const string GameplayMusicPath = "Music/Gameplay";

    /// <summary>A small spread keeps repeated effects from sounding mechanical without going off key.</summary>
    public static readonly Vector2 EffectPitchRange = new(0.9f, 1.1f);

    public static void Build(Scene scene)
    {
        _ = scene;
        BuildCurves();
        BuildAudio();
        BuildAnalytics();
    }

    public static CurveCol BuildCurves()
    {
        var o = new SceneObject("CurveCol");
        return o.AddComponent<CurveCol>(c =>
        {
            c.EaseInOut = EaseInOutCurve();
            c.FastIn = FastInCurve();
            c.SlowIn = SlowInCurve();
            c.SlowOut = SlowOutCurve();
        });
    }

    /// <summary>Flat at both ends (smoothstep): camera, belts, tools, scroll and the music crossfade.</summary>
    public static AnimationCurve EaseInOutCurve() => new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));

    /// <summary>Quick start, soft landing (1 − (1 − t)³): a picked-up part grows at once.</summary>
    public static AnimationCurve FastInCurve() => new(new Keyframe(0f, 0f, 3f, 3f), new Keyframe(1f, 1f, 0f, 0f));

    /// <summary>Slow start, then faster (t²): heavy lifts, fades that hold at first.</summary>
    public static AnimationCurve SlowInCurve() => new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2f, 2f));

    /// <summary>The gentler mirror of SlowIn (1 − (1 − t)²).</summary>
    public static AnimationCurve SlowOutCurve() => new(new Keyframe(0f, 0f, 2f, 2f), new Keyframe(1f, 1f, 0f, 0f));

    /// <summary>
    /// The audio controller with its music. One made on first use before this scene (a sound of the start-up
    /// scene) is given the authored values instead of a second controller, which would split the sources.
    /// </summary>
    public static AudioController BuildAudio()
    {
        if (SceneObject.FindFirstObjectByType<AudioController>(true) is { } early)
        {
            Configure(early);
            if (AudioController._musicSources is { } music && !early._isSecondMusicSource && music[0].clip is null)
            {
                music[0].clip = early._menuMusic;
                music[0].Play();
            }
            return early;
        }
        var o = new SceneObject("AudioController");
        return o.AddComponent<AudioController>(Configure);
    }

    private static void Configure(AudioController a)
    {
        a._crossfadeTime = 1.5f;
        a._musicVolume = 0.666f;
        a._pitchRange = EffectPitchRange;
        a._menuMusic = Resources.Load<AudioClip>(MenuMusicPath);
        a._gamePlayMusic = Resources.Load<AudioClip>(GameplayMusicPath);
    }

    /// <summary>
    /// The one analytics controller of the run, made by the main scene, which loads only after consent. Server
    /// logging is on exactly when the settings name an event server.
    /// </summary>
    public static AnalitycController BuildAnalytics()
    {
        if (AnalitycController.Instance is { } existing) return existing;
        var o = new SceneObject("AnalitycController");
        AnalitycController c = o.AddComponent<AnalitycController>(a => a._needOurServer = GameEnvironment.Settings.EventServerEnabled);
        SceneObject.DontDestroyOnLoad(o);
        return c;
    }
}
