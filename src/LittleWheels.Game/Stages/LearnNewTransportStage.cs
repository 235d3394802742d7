using System.Collections;
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Curves;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Storage;
using LittleWheels.Engine.Tweening;
using LittleWheels.Game.Audio;
using LittleWheels.Game.Core;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Stages;

/// <summary>
/// Shows the vehicles of the list one at a time and names them; a new category is introduced first.
/// The child taps the vehicle to hear it again and steps forward or back through the list.
/// </summary>
public class LearnNewTransportStage : BaseStageController
{
    public const string NextCarIndexKey = "NextCarIndex";
    public const string HighlightPath = "Prefabs/Effects/Highlight";
    public const float PhraseVolume = 0.75f;

    public int CarPrefabsLenght { get; set; }

    public SpriteRenderer? BG;
    internal float _driveAwayTime = 3f;
    internal float _driveAwayDistance = 24f;
    internal AnimationCurve _mainAnimCurve = AnimationCurve.Linear(0, 0, 1, 1);
    internal float _wheelSpinningSpeed = 1000f;
    public bool FirstStart = true;
    internal bool _restartingStage = true;
    internal bool _pronounceCooldowning;
    internal bool _scaleCooldowning;
    internal CarType _lastCarType = CarType.SpecialEmergency;
    internal Ease _scaleEase = Ease.OutBack;
    /// <summary>The tap area on the vehicle; it is fitted to each vehicle's picture when it has arrived.</summary>
    internal BoxCollider2D? _vehicleTapArea;
    /// <summary>How far the tap area reaches past the picture on every side, in world units.</summary>
    internal float _tapMargin = 0.3f;
    /// <summary>The row of vehicle pictures at the top of the page.</summary>
    internal VehicleStrip? _strip;

    public static string IntroductionPhrase(CarType type) => type switch
    {
        CarType.WorkTechnics => "Special equipment",
        CarType.PublicTransport => "Machines for transporting people",
        _ => "Let's find out what kind of special emergency vehicles are available",
    };

    protected override void OnDisable()
    {
        // Every play starts with the first vehicle of the list.
        Preferences.SetInt(NextCarIndexKey, 0);
    }

    public override void StartStageExecution()
    {
        CarInfo car = Car!;
        float s = car.OriginalScale;
        car.Transform.LocalScale = new Vector3(s, s, s);
        _restartingStage = true;
        if (car.Animator is { } animator)
        {
            if (car.FullSpriteAnimation)
            {
                Transform body = car.Transform;
                for (int i = 0; i < body.ChildCount; i++) body.GetChild(i).GameObject.SetActive(false);
            }
            if (car.IsTemplate(VehicleNames.Helicopter))
                StartCoroutine(CorCol.DelayAction(0.5f, () => animator.SetAnimation(0, "vert_fly", true)));
            animator.GameObject.SetActive(true);
        }
        car.PlayIdle();
        _strip?.Show(VehicleNames.TemplateName(car.GameObject.name));
        if (BG is not null)
        {
            string path = CarBackdrop.PathOf(car.CarType);
            // A missing backdrop keeps the previous one rather than leaving the stage blank.
            if (Resources.Load<Sprite>(path) is { } backdrop) BG.sprite = backdrop;
        }
        if (car.IsTemplate(VehicleNames.Boat))
        {
            // The boat is drawn with its water on the ground line, where the others have their wheels: on the carrier
            // it floats at the road, not raised above it.
            Vector3 p = car.Transform.LocalPosition;
            car.Transform.LocalPosition = new Vector3(p.X, 0f, 0f);
        }
        StartupAnimation(car, 4);
    }

    public override void PrepareStageAfterTransition(Action? OnTansitionEnded)
    {
        CarInfo car = Car!;
        _pronounceCooldowning = true;
        _scaleCooldowning = true;
        AudioClip? intro = null;
        if (FirstStart)
        {
            FirstStart = false;
            intro = VoiceOver.Phrase(IntroductionPhrase(CarType.SpecialEmergency));
        }
        else if (car.CarType != _lastCarType)
        {
            intro = VoiceOver.Phrase(IntroductionPhrase(car.CarType));
        }
        // A missing clip counts as no introduction, so the name still comes 2.5 s into the entrance.
        float x = 0f;
        if (intro is not null)
        {
            AudioController.PlaySoundEffect(intro, PhraseVolume, false);
            x = intro.Length - 2.5f;
        }
        _lastCarType = car.CarType;
        StartCoroutine(CorCol.DelayAction(x + 2.5f, () => SayName(car)));

        base.PrepareStageAfterTransition(() =>
        {
            OnArrived(car);
            OnTansitionEnded?.Invoke();
        });
    }

    /// <summary>Makes the tap area cover the whole picture of the vehicle where it stands.</summary>
    private void FitTapArea(CarInfo car)
    {
        if (_vehicleTapArea is not { } area || PictureBounds(car) is not { } b) return;
        Transform t = area.Transform;
        t.Position = new Vector3(b.Center.X, b.Center.Y, t.Position.Z);
        Vector3 scale = t.LossyScale;
        area.Offset = Vector2.Zero;
        area.Size = new Vector2((b.Size.X + 2f * _tapMargin) / MathF.Max(1e-4f, MathF.Abs(scale.X)),
            (b.Size.Y + 2f * _tapMargin) / MathF.Max(1e-4f, MathF.Abs(scale.Y)));
    }

    /// <summary>The world box around every picture the vehicle shows, or none when it shows none.</summary>
    private Bounds? PictureBounds(CarInfo car)
    {
        Bounds? all = null;
        car.GameObject.GetComponentsInChildren(_pictures, false);
        foreach (SpriteRenderer sr in _pictures)
        {
            if (sr.sprite is null || !sr.Enabled) continue;
            Bounds b = sr.Bounds;
            if (all is not { } a) { all = b; continue; }
            Vector3 min = Vector3.Min(a.Min, b.Min), max = Vector3.Max(a.Max, b.Max);
            all = new Bounds((min + max) / 2f, (max - min) / 2f);
        }
        _pictures.Clear();
        return all;
    }

    [NonSerialized] private readonly List<SpriteRenderer> _pictures = new();

    private void SayName(CarInfo car)
    {
        AudioClip? name = VoiceOver.CarName(car.GameObject.name);
        if (name is null)
        {
            _pronounceCooldowning = false;
            return;
        }
        AudioController.PlaySoundEffect(name, PhraseVolume, false);
        StartCoroutine(CorCol.DelayAction(name.Length, () => _pronounceCooldowning = false));
    }

    private void OnArrived(CarInfo car)
    {
        if (car.Animator is { } animator)
        {
            if (car.FullSpriteAnimation && car.IsTemplate(VehicleNames.Helicopter))
                StartCoroutine(CorCol.DelayAction(0.5f, () => animator.SetAnimation(0, "vert_static", true)));
            if (car.PauseAnimation) animator.timeScale = 0f;
        }
        FitTapArea(car);
        ShowSparkle(car);
        _restartingStage = false;
        _scaleCooldowning = false;
    }

    /// <summary>A short sparkle above the vehicle that travels with it.</summary>
    private static void ShowSparkle(CarInfo car)
    {
        SceneObject? template = Resources.Load<SceneObject>(HighlightPath);
        if (template is null) return;
        SceneObject fx = SceneObject.Instantiate(template, car.Transform.Position + new Vector3(0f, 2.2f, 0f), Quaternion.Identity);
        // Sized on the copy: the shared effect keeps its own size for the other stages.
        if (fx.GetComponent<ParticleSystem>() is { } ps) ps.startSize = 0.4f;
        fx.Transform.SetParent(car.Transform, true);
        SceneObject.Destroy(fx, 2f);
    }

    public void PronounceCurrentCar()
    {
        if (Car is not { } car) return;
        if (!_pronounceCooldowning)
        {
            _pronounceCooldowning = true;
            SayName(car);
        }
        if (_scaleCooldowning) return;
        _scaleCooldowning = true;
        Transform body = car.Transform;
        body.TweenScaleY(body.LocalScale.Y - 0.08f, 0.1f).SetEase(_scaleEase)
            .OnComplete(() => body.TweenScaleY(body.LocalScale.Y + 0.08f, 0.2f).SetEase(_scaleEase).Pooled()).Pooled();
        ShowSparkle(car);
        StartCoroutine(CorCol.DelayAction(0.3f, () => _scaleCooldowning = false));
    }

    public void CompleteStage(bool loadNextLevel)
    {
        if (_restartingStage || Car is null) return;
        SendAway(StepIndex(Preferences.GetInt(NextCarIndexKey, 0), CarPrefabsLenght, loadNextLevel));
    }

    /// <summary>
    /// A picture of the strip was tapped: the vehicle on the page says its name again, another one is sent away
    /// for that vehicle to come in next.
    /// </summary>
    public void ShowVehicle(string templateName)
    {
        if (_restartingStage || Car is not { } car) return;
        if (VehicleNames.TemplateName(car.GameObject.name) == templateName)
        {
            PronounceCurrentCar();
            return;
        }
        int index = Array.FindIndex(CarPrefabs, c => c.Alive() && c.GameObject.name == templateName);
        if (index >= 0) SendAway(index);
    }

    private void SendAway(int nextIndex)
    {
        CarInfo car = Car!;
        HintController.StopHints();
        AudioController.PlaySoundEffect(_stageStartSound, 0.75f, true);
        AudioController.PlayLoop(_stageLoopSound);
        _restartingStage = true;
        BeginCelebration();
        StartCoroutine(DriveAway(car));
        Preferences.SetInt(NextCarIndexKey, nextIndex);
    }

    /// <summary>The next index in a list of <paramref name="n"/>, wrapping at both ends.</summary>
    public static int StepIndex(int i, int n, bool forward)
    {
        if (forward) return i + 1 >= n ? 0 : i + 1;
        return i - 1 < 0 ? n - 1 : i - 1;
    }

    private IEnumerator DriveAway(CarInfo car)
    {
        HintController.StopHints();
        StartupAnimation(car, 0);
        car.PlayStartup(0f, 2f, true, 1f);
        yield return null;
        yield return null;
        if (car.Animator is { } animator)
        {
            if (car.FullSpriteAnimation)
            {
                Transform body = car.Transform;
                for (int i = 0; i < body.ChildCount; i++) body.GetChild(i).GameObject.SetActive(false);
            }
            animator.GameObject.SetActive(true);
            if (car.IsTemplate(VehicleNames.Helicopter)) StartCoroutine(Fly(animator));
            animator.timeScale = 1f;
        }
        DriveAway(car, _driveAwayTime, _driveAwayDistance, _mainAnimCurve, _wheelSpinningSpeed, CompleteStageExecution);
    }

    private static IEnumerator Fly(Engine.Skeletal.SkeletonAnimation animator)
    {
        yield return null;
        animator.SetAnimation(0, "vert_fly", true);
    }
}
