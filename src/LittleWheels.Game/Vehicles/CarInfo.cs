using System.Globalization;
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Skeletal;
using LittleWheels.Game.Audio;
using LittleWheels.Game.Content;
using LittleWheels.Game.Core;
using LittleWheels.Game.Stages.Assembly;

namespace LittleWheels.Game.Vehicles;

/// <summary>What the stages know about one vehicle, with its dirt, motor sounds and saved flags.</summary>
public class CarInfo : Component
{
    /// <summary>True when this vehicle is a clone of the template named <paramref name="template"/> (see <see cref="VehicleNames"/>).</summary>
    public bool IsTemplate(string template) => VehicleNames.IsCloneOf(GameObject.name, template);

    public CarType CarType;
    public SpriteRenderer? ColoredSR;
    public SpriteRenderer[] WheelsSRs = Array.Empty<SpriteRenderer>();
    [SharedByClones] public Vector3[] FoamPositions = Array.Empty<Vector3>();
    [SharedByClones] public Vector3[] PaintPositions = Array.Empty<Vector3>();
    public float OriginalScale;
    public ParticleSystem? SparklePs;
    public CarDraggableParts[] SeparatingParts = Array.Empty<CarDraggableParts>();
    public Transform? RefuelingTank;
    public SkeletonAnimation? Animator;
    public bool FullSpriteAnimation;
    public bool PauseAnimation = true;
    public float AnimationDelay;
    public AudioClip? Idle;
    public AudioClip? Startup;
    public float CarRepairStageScale = 2f;
    public float CarWashStageScale = 2f;
    public float PuzzleGameStageScale = 1f;
    public SceneObject? HideTillGame;
    public CarInfoConfig? CarConfig;
    internal float _foamPointRadius = 0.5f;
    internal float _paintPointRadius = 1f;
    internal float _pointsVerticalOffset;
    public int Id;
    public bool InterchangeableWheels = true;
    public Transform? Driver;
    private AudioSource? _audioSource;
    private List<SceneObject?>? _rustPrefabs;

    /// <summary>Scatters dirt decals over the body's world bounds on a staggered grid, as children of the body.</summary>
    public void MakeCarDusty()
    {
        if (ColoredSR is null) return;
        if (_rustPrefabs is null)
        {
            _rustPrefabs = new List<SceneObject?>(SharedContent.DirtNames.Length);
            foreach (string dirt in SharedContent.DirtNames)
            {
                _rustPrefabs.Add(Resources.Load<SceneObject>(SharedContent.DirtPrefix + dirt));
            }
        }

        Bounds b = ColoredSR.Bounds;
        Vector3 c = b.Center;
        Vector3 e = b.Extents;
        float g = 6f * _foamPointRadius;
        if (!(g > 0f)) return;
        int rows = (int)(2f * e.Y / g) + 1;
        int columns = (int)(2f * e.X / g) + 1;
        Transform body = ColoredSR.Transform;
        for (int i = 0; i < rows; i++)
        {
            for (int j = 0; j < columns; j++)
            {
                Vector3 point = c - e + new Vector3(g * j + 0.5f * g * (i % 2), g * i, 0f);
                if (point.X > b.Max.X || point.Y > b.Max.Y) continue;
                SceneObject? template = _rustPrefabs[Rand.Range(0, _rustPrefabs.Count)];
                if (template is null) continue;
                // A decal reaches only as far as the body shows around its cell; one with too little room is left out.
                float reach = DecalReach(template);
                float room = BodyCover.Room(this, point, reach);
                if (room < reach * MinDecalShare)
                {
                    // A cell on the body's edge moves its decal to where the body shows most within the cell.
                    (point, room) = BodyCover.Roomiest(this, point, 0.5f * g, reach);
                }
                if (room < reach * MinDecalShare) continue;
                SceneObject dirt = SceneObject.Instantiate(template, point, Rotation.AboutZ(Rand.Range(0f, 360f)));
                if (room < reach) dirt.Transform.LocalScale *= room / reach;
                dirt.Transform.SetParent(body, worldPositionStays: true);
            }
        }
    }

    /// <summary>Smallest share of its size a dirt decal may shrink to near the body's edge.</summary>
    private const float MinDecalShare = 0.3f;

    /// <summary>Half the visible blob of a dirt picture, which fills about three quarters of its box.</summary>
    private static float DecalReach(SceneObject template)
    {
        Sprite? s = template.GetComponent<SpriteRenderer>()?.sprite;
        return s is null ? 1f : 0.75f * 0.5f * MathF.Max(s.Size.X, s.Size.Y) * template.Transform.LocalScale.X;
    }

    /// <summary>Motor idle that fades in over 2 s and out over 1 s; the silent loop stays until the vehicle goes.</summary>
    public void PlayIdle()
    {
        if (!SoundIsOn()) return;
        AudioSource idle = AddIdleSource();
        StartCoroutine(CorCol.LerpValue01(2f, v => idle.Volume = Mathf.Clamp01(v),
            () => StartCoroutine(CorCol.LerpValue01(1f, v => idle.Volume = Mathf.Clamp01(1f - v), null))));
    }

    /// <summary>Start-up sound over the idle loop, which fades out after <paramref name="delay"/>.</summary>
    public void PlayStartup(float delay, float duration, bool turnoffStartup, float volumeMultiplayer)
    {
        if (!SoundIsOn()) return;
        if (GetComponent<AudioSource>() is null) AddIdleSource();
        AudioSource idle = GetComponent<AudioSource>()!;
        float m = volumeMultiplayer;
        idle.Volume = m;
        StartCoroutine(CorCol.DelayAction(delay,
            () => StartCoroutine(CorCol.LerpValue01(duration, p => idle.Volume = FadeFrom(m, p), null))));

        AudioSource startup = GameObject.AddComponent<AudioSource>();
        _audioSource = startup;
        startup.clip = Startup;
        startup.Volume = m;
        startup.Play();
        if (turnoffStartup)
        {
            StartCoroutine(CorCol.LerpValue01(duration, p => startup.Volume = FadeFrom(m, p), null));
        }
    }

    /// <summary>Does nothing: there is no saved state to restore, and nothing calls it; it completes the record's
    /// interface beside <see cref="SaveState"/>.</summary>
    public void LoadState()
    {
    }

    public void SaveState(int stageNum)
    {
        _ = stageNum;
        if (ColoredSR is not null) Prefs.SetColor(Key("_color"), ColoredSR.Color);
        for (int i = 0; i < WheelsSRs.Length; i++)
        {
            Sprite? sprite = WheelsSRs[i] is { } wheel ? wheel.sprite : null;
            int index = sprite is null || CarConfig is null ? -1 : CarConfig.FindWheelSpritePosition(sprite);
            Prefs.SetInt(string.Format(CultureInfo.InvariantCulture, "{0} + _wheel{1}", Id, i), index);
        }
    }

    public void SetSparkleStatus(bool sparkling)
    {
        if (ColoredSR is not null && CarConfig is not null)
        {
            ColoredSR.sharedMaterial = sparkling ? CarConfig.GlitterMaterial : CarConfig.DefaultSpriteMaterial;
        }
        Prefs.SetBool(Key("_sparkle"), sparkling);
    }

    public bool GetSparkleStatus() => false;

    public void SetRustedStatus(bool rusted) => Prefs.SetBool(Key("_rust"), rusted);

    public bool GetRustedStatus() => Prefs.GetBool(Key("_rust"), false);

    public int GetLastStage() => Prefs.GetInt(Key("_lastStage"), 0);

    public void SetRewardedState(bool unlocked) => Prefs.SetBool(Key("_unlockedReward"), unlocked);

    public bool GetRewardedState() => Prefs.GetBool(Key("_unlockedReward"), false);

    private string Key(string suffix) => Id.ToString(CultureInfo.InvariantCulture) + suffix;

    private static float FadeFrom(float m, float progress) => MathF.Max(0f, m - m * progress);

    private AudioSource AddIdleSource()
    {
        AudioSource source = GameObject.AddComponent<AudioSource>();
        _audioSource = source;
        source.clip = Idle;
        source.Volume = 0f;
        source.Loop = true;
        source.Play();
        return source;
    }

    private static bool SoundIsOn() => AudioController.Instance?.SoundState ?? false;
}
