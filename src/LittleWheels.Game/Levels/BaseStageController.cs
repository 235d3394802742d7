using System.Collections;
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Curves;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Timing;
using LittleWheels.Engine.Tweening;
using LittleWheels.Game.Analytics;
using LittleWheels.Game.Audio;
using LittleWheels.Game.Core;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Levels;

/// <summary>
/// One station of a minigame: owns the vehicle on its elevator, the entrance, the arrival squash,
/// the body bounce and the completion hand-over to the level controller.
/// </summary>
public abstract class BaseStageController : Component
{
    public CarInfo? Car;
    public string Name = "";
    public string ID = "";
    public int Progress;
    internal float _elevatorWorkPosition;
    internal Transform? _elevatorTrans;
    internal AudioClip? _stageStartSound;
    internal AudioClip? _stageLoopSound;
    internal AnimationCurve _carIn = AnimationCurve.Linear(0, 0, 1, 1);
    internal AnimationCurve _wheelsIn = AnimationCurve.Linear(0, 0, 1, 1);
    internal HintAnimationInfo[] _hintInfos = Array.Empty<HintAnimationInfo>();
    public CarInfo[] CarPrefabs = Array.Empty<CarInfo>();
    [NonSerialized] public Action? OnCompleteStageExecution;
    public CarInfoConfig? CarConfig;
    public const float ElevatorRaiseHeight = 18f;
    internal Vector3 _elevatorStartPosition;
    /// <summary>Bounce: vertical travel of the body, in world units.</summary>
    public float ms = 0.025f;
    /// <summary>Bounce: vertical stretch of the body's scale; halved after cycle <see cref="t"/>.</summary>
    public float xs = 0.0125f;
    /// <summary>Bounce: seconds of one half-cycle.</summary>
    public float d = 0.25f;
    /// <summary>Bounce: cycles when the caller asks for the default (0).</summary>
    public int c = 12;
    /// <summary>Bounce: after the cycle with this index the stretch is halved.</summary>
    public float t = 5;
    /// <summary>Bounce: ease of every bounce tween.</summary>
    public Ease e = Ease.InOutSine;
    /// <summary>The bounce values as authored, recorded at the first bounce (<see cref="_startMS"/> 0: not yet), so every bounce starts from them.</summary>
    internal float _startXS;
    internal float _startMS;
    internal float _startD;
    internal int _startC;

    /// <summary>Vehicles put on this stage so far (the benchmark times the frames in which this grows).</summary>
    [NonSerialized] public int CarsPut;

    /// <summary>The child finished the vehicle on the stage and its celebration has begun: leaving now still counts as a win.</summary>
    public bool CelebrationStarted => _celebrationStarted;

    [NonSerialized] private bool _celebrationStarted;
    [NonSerialized] private bool _winReported;

    /// <summary>A new vehicle comes to the stage: nothing of it is finished or reported yet.</summary>
    internal void BeginVehicle()
    {
        _celebrationStarted = false;
        _winReported = false;
    }

    /// <summary>Called where a stage's celebration of a finished vehicle begins.</summary>
    protected void BeginCelebration() => _celebrationStarted = true;

    /// <summary>Reports the vehicle on the stage as won, once.</summary>
    protected void ReportWin(int progress)
    {
        _celebrationStarted = true;
        if (_winReported) return;
        _winReported = true;
        AnalitycController.Instance?.LogStageComleteEvent(Name, progress, "win");
    }

    /// <summary>
    /// The child leaves the stage: a vehicle whose celebration has begun is a win (once), any other is left with the
    /// progress it had.
    /// </summary>
    internal void ReportLeave()
    {
        if (_celebrationStarted) ReportWin(100);
        else AnalitycController.Instance?.LogStageComleteEvent(Name, Progress, "leave");
    }

    public virtual void Init(Action? onCompleteStageExecution, CarInfo car, CarInfoConfig? carConfig)
    {
        CarsPut++;
        OnCompleteStageExecution = onCompleteStageExecution;
        if (Car.Alive()) SceneObject.Destroy(Car!.GameObject);
        CarConfig = carConfig;
        Car = SceneObject.Instantiate(car, _elevatorTrans);
        if (_elevatorTrans is not null)
        {
            if (_elevatorStartPosition == Vector3.Zero) _elevatorStartPosition = _elevatorTrans.Position;
            else _elevatorTrans.Position = _elevatorStartPosition;
        }
        Car.Transform.LocalPosition = Vector3.Zero;
        Car.Transform.LocalScale = new Vector3(2f, 2f, 2f);
    }

    public virtual void StartStageExecution()
    {
        try
        {
            Transform target = Car!.Transform;
            Vector3 scale = target.LocalScale;
            target.LocalScale = scale * 0.9f;
            target.TweenScale(scale, 0.3f).SetEase(Ease.OutBounce);
        }
        catch (Exception)
        {
            // A stage without a vehicle simply skips the squash.
        }
    }

    public virtual void PrepareStageAfterTransition(Action? OnTansitionEnded)
    {
        AudioController.PlaySoundEffect(_stageStartSound, 0.666f, true);
        AudioController.StopLoop();
        if (_hintInfos.Length > 0) HintController.StartPlayingHint(_hintInfos[0]);
        if (_elevatorTrans is null) return;
        Transform elevator = _elevatorTrans;
        Vector3 start = elevator.LocalPosition;
        Vector3 end = new(_elevatorWorkPosition, start.Y, 0f);
        StartCoroutine(CorCol.LerpValue01(2.5f, p =>
        {
            float a = _carIn.Evaluate(p);
            float b = _wheelsIn.Evaluate(p);
            elevator.LocalPosition = Vector3.Lerp(start, end, Mathf.Clamp01(a));
            SpinWheels(Time.DeltaTime * ((1f - b) * 500f + 40f));
        }, () => OnTansitionEnded?.Invoke()));
    }

    /// <summary>Turns every wheel clockwise by the given angle.</summary>
    protected void SpinWheels(float degrees) => SpinWheels(Car, degrees);

    /// <summary>Turns every wheel of <paramref name="car"/> clockwise by the given angle.</summary>
    protected static void SpinWheels(CarInfo? car, float degrees)
    {
        if (car is null || car.WheelsSRs is null) return;
        foreach (var w in car.WheelsSRs)
        {
            if (w is not null) w.Transform.Rotate(0f, 0f, -degrees);
        }
    }

    /// <summary>Leaving the stage, even mid celebration, must not carry its sounds or its loop into the menu.</summary>
    protected override void OnDisable() => StopStageSounds();

    protected static void StopStageSounds()
    {
        try
        {
            AudioController.StopSoundEffects();
            AudioController.StopLoop();
        }
        catch (Exception)
        {
            // Leaving must never fail on sound.
        }
    }

    /// <summary>The stage's pool of work points, cloned once from <paramref name="template"/> and all hidden.</summary>
    protected static T[] Pool<T>(T template, Transform? parent, int count) where T : Component
    {
        var pool = new T[count];
        for (int i = 0; i < count; i++)
        {
            T p = SceneObject.Instantiate(template, parent);
            p.GameObject.SetActive(false);
            pool[i] = p;
        }
        return pool;
    }

    /// <summary>Says one of the phrases, picked at random; a missing clip is skipped.</summary>
    protected static void SayOneOf(string[] phrases) =>
        AudioController.PlaySoundEffect(VoiceOver.Phrase(phrases[Rand.Range(0, phrases.Length)]), 1f, false);

    /// <summary>
    /// Shows the in-game overlay's back button on the given side: a turn's start brings it back after the previous
    /// vehicle's send-off hid it.
    /// </summary>
    protected static void ShowBackButton(bool right)
    {
        UiController.SetPauseSide(right);
        UiController.Instance?.SetOverlayState(true);
    }

    /// <summary>How many of a vehicle's work positions a pool of points covers; the rest are left out with a warning,
    /// so that a vehicle with too many can still be finished.</summary>
    protected static int PointsInPlay(CarInfo? car, Vector3[] positions, int pool, string what, string holder)
    {
        int n = Math.Min(positions.Length, pool);
        if (car is not null && positions.Length > n)
            Log.Warning($"Vehicle '{car.GameObject.name}' has {positions.Length} {what} but {holder} holds {n}; the rest are left out");
        return n;
    }

    /// <summary>
    /// Lays the first <paramref name="count"/> points of a pool on the vehicle's work positions at its present size,
    /// moved by <paramref name="offset"/> and by what <paramref name="prepare"/> gives each one as it is shown (made
    /// once by the stage, so a turn allocates nothing); the rest of the pool is hidden.
    /// </summary>
    protected static void PlacePoints<T>(T[] pool, int count, Vector3[] positions, CarInfo car, Vector3 offset, Func<T, Vector3>? prepare)
        where T : Component
    {
        float k = car.Transform.LossyScale.X / car.OriginalScale;
        for (int i = 0; i < pool.Length; i++)
        {
            T p = pool[i];
            if (i >= count)
            {
                p.GameObject.SetActive(false);
                continue;
            }
            p.GameObject.SetActive(true);
            Vector3 moved = prepare is null ? Vector3.Zero : prepare(p);
            p.Transform.LocalPosition = positions[i] * k + offset + moved;
        }
    }

    /// <summary>Hides the points' holder while the vehicle rides in and brings it back over the vehicle after
    /// <paramref name="delay"/> seconds.</summary>
    protected void ShowPointsAfter(Transform? holder, float delay)
    {
        if (holder is null) return;
        holder.GameObject.SetActive(false);
        StartCoroutine(CorCol.DelayAction(delay, () =>
        {
            if (Car is null) return;
            holder.Position = Car.Transform.Position;
            holder.GameObject.SetActive(true);
        }));
    }

    /// <summary>One of the pictures at random, or none of an empty list.</summary>
    protected static Sprite? Pick(Sprite[] sprites) => sprites.Length == 0 ? null : sprites[Rand.Range(0, sprites.Length)];

    /// <summary>
    /// Greets the arriving vehicle: the phrase, then the vehicle's name as the phrase ends (or
    /// <paramref name="overlap"/> seconds before); a missing clip is skipped.
    /// </summary>
    protected void GreetWithName(string phrase, CarInfo car, float overlap = 0f)
    {
        AudioClip? lead = VoiceOver.Phrase(phrase);
        AudioClip? name = VoiceOver.CarName(car.GameObject.name);
        if (lead is not null) AudioController.PlaySoundEffect(lead, 1f, false);
        if (name is null) return;
        float wait = Math.Max(0f, (lead?.Length ?? 0f) - overlap);
        StartCoroutine(CorCol.DelayAction(wait, () => AudioController.PlaySoundEffect(name, 1f, false)));
    }

    /// <summary>Says the vehicle's name, as the assembly stages do when a vehicle is finished.</summary>
    protected static void SpeakCarName(CarInfo car) => AudioController.PlaySoundEffect(VoiceOver.CarName(car.GameObject.name), 1f, false);

    /// <summary>A finished vehicle's cheer: the fanfare, its start-up sound and the body bounce.</summary>
    protected void Cheer(CarInfo car, AudioClip? fanfare)
    {
        AudioController.PlaySoundEffect(fanfare, 1f, true);
        car.PlayStartup(3f, 5f, false, 1f);
        StartupAnimation(car, 0);
    }

    /// <summary>
    /// The send-off after the cheer: 0.5 s in the effects play and <paramref name="speak"/> runs; 2 s later the
    /// vehicle's own animation starts (after its animation delay) and, 1 s after that, it drives away.
    /// <paramref name="hideBody"/> also hides the body picture of a vehicle drawn whole by its animation.
    /// </summary>
    protected void SendOff(CarInfo car, ParticleSystem[] effects, Action speak, float time, float distance, AnimationCurve curve,
        float wheelSpeed, Action onDriven, bool hideBody = false)
    {
        StartCoroutine(CorCol.DelayAction(0.5f, () =>
        {
            foreach (ParticleSystem ps in effects)
            {
                if (ps is not null) ps.Play();
            }
            speak();
            StartCoroutine(CorCol.DelayAction(2f, () =>
            {
                StartCoroutine(CorCol.DelayAction(car.AnimationDelay, () => ShowDriveAnimation(car, hideBody)));
                StartCoroutine(CorCol.DelayAction(1f, () => DriveAway(car, time, distance, curve, wheelSpeed, onDriven)));
            }));
        }));
    }

    /// <summary>Switches a vehicle with an animation to it (flying, for the helicopter) for the ride out.</summary>
    protected void ShowDriveAnimation(CarInfo car, bool hideBody)
    {
        if (!car.Alive() || car.Animator is null) return;
        if (car.FullSpriteAnimation)
        {
            foreach (Transform child in car.Transform.Children.ToArray()) child.GameObject.SetActive(false);
            if (hideBody && car.ColoredSR is not null)
            {
                car.ColoredSR.Transform.SetParent(car.Transform, true);
                car.ColoredSR.Enabled = false;
            }
        }
        var animator = car.Animator;
        animator.GameObject.SetActive(true);
        if (car.IsTemplate(VehicleNames.Helicopter))
            StartCoroutine(CorCol.DelayAction(0.5f, () => animator.SetAnimation(0, "vert_fly", true)));
        animator.timeScale = 1f;
    }

    /// <summary>
    /// Drives the vehicle <paramref name="distance"/> to the right over <paramref name="time"/> along
    /// <paramref name="curve"/>, its wheels turning with the speed; then hides it and calls <paramref name="onDriven"/>.
    /// </summary>
    protected void DriveAway(CarInfo car, float time, float distance, AnimationCurve curve, float wheelSpeed, Action onDriven)
    {
        if (!car.Alive()) return;
        Transform body = car.Transform;
        Vector3 start = body.LocalPosition;
        Vector3 end = start + new Vector3(distance, 0f, 0f);
        StartCoroutine(CorCol.LerpValue01(time, f =>
        {
            float a = curve.Evaluate(f);
            body.LocalPosition = Vector3.Lerp(start, end, a);
            SpinWheels(car, a * Time.DeltaTime * wheelSpeed);
        }, () =>
        {
            car.GameObject.SetActive(false);
            onDriven();
        }));
    }

    /// <summary>
    /// Lifts the vehicle out: the elevator rises by <see cref="ElevatorRaiseHeight"/> over <paramref name="time"/>
    /// along the slow-in curve, then <paramref name="onLifted"/> runs (at once without an elevator).
    /// </summary>
    protected void LiftElevator(float time, Action onLifted) => MoveElevator(ElevatorRaiseHeight, time, onLifted);

    /// <summary>
    /// Moves the elevator up by <paramref name="height"/> (down when negative) over <paramref name="time"/> along the
    /// slow-in curve, then <paramref name="onDone"/> runs (at once without an elevator).
    /// </summary>
    protected void MoveElevator(float height, float time, Action onDone)
    {
        if (_elevatorTrans is not { } elevator)
        {
            onDone();
            return;
        }
        Vector3 from = elevator.LocalPosition;
        Vector3 to = from + new Vector3(0f, height, 0f);
        StartCoroutine(CorCol.LerpValue01(time, p =>
        {
            float k = Mathf.Clamp01(p);
            elevator.LocalPosition = Vector3.Lerp(from, to, CurveCol.Instance is { } c ? c.SlowIn.Evaluate(k) : k);
        }, onDone));
    }

    /// <summary>How far the vehicle still has to ride before it stands at its work place (zero once it is there).</summary>
    protected Vector3 ArrivalOffset() =>
        _elevatorTrans is { } e ? new Vector3(_elevatorWorkPosition - e.LocalPosition.X, 0f, 0f) : Vector3.Zero;

    /// <summary>Moves a hint's end poses and lays its path between them, arching up over the way.</summary>
    protected static void SetHintEnds(HintAnimationInfo hint, Vector3 from, Vector3 to, float lift = 3f)
    {
        if (hint.StartTransform is { } start) start.Position = from;
        if (hint.EndTransform is { } end) end.Position = to;
        if (hint.PathSpline is not { } path) return;
        Transform t = path.Transform;
        path.SetControlPoints(new[]
        {
            t.InverseTransformPoint(from),
            t.InverseTransformPoint(from + new Vector3(0f, lift, 0f)),
            t.InverseTransformPoint(to + new Vector3(0f, lift, 0f)),
            t.InverseTransformPoint(to),
        });
    }

    /// <summary>Moves only a hint's end, the hand still starting where it did.</summary>
    protected static void SetHintEnd(HintAnimationInfo hint, Vector3 to, float lift = 3f)
    {
        Vector3 from = hint.StartTransform?.Position
            ?? (hint.PathSpline is { ControlPointCount: > 0 } path ? path.Transform.TransformPoint(path.GetControlPoint(0)) : to);
        SetHintEnds(hint, from, to, lift);
    }

    public virtual void CompleteStageExecution()
    {
        ReportWin(100);
        AudioController.StopLoop();
        OnCompleteStageExecution?.Invoke();
        if (_elevatorTrans is not null) _elevatorTrans.Position = _elevatorStartPosition;
    }

    public virtual void StartupAnimation(CarInfo target, int _c)
    {
        string n = target.GameObject.name;
        // The bare names, the second misspelt, are authored so: they match no clone, only a template shown as is.
        if (target.IsTemplate(VehicleNames.Helicopter) || target.IsTemplate(VehicleNames.Train) || n is VehicleNames.Helicopter or "Trainc") return;
        if (target.IsTemplate(VehicleNames.Tram))
        {
            foreach (Transform child in target.Transform.Children.ToArray()) child.GameObject.SetActive(false);
            if (target.Animator is not null) target.Animator.GameObject.SetActive(true);
            return;
        }
        if (_startMS != 0f)
        {
            ms = _startMS;
            xs = _startXS;
            d = _startD;
        }
        else
        {
            _startXS = xs;
            _startMS = ms;
            _startD = d;
            _startC = c;
        }
        c = _c == 0 ? _startC : _c;
        StartCoroutine(anim(target, c));
    }

    public virtual IEnumerator anim(CarInfo target, int c)
    {
        Transform root = target.Transform;
        var pivotObject = new SceneObject("BouncePivot");
        Transform pivot = pivotObject.Transform;
        pivot.Position = root.Position;
        foreach (Transform child in root.Children.ToArray()) child.SetParent(pivot, true);
        pivot.SetParent(root, true);
        if (target.WheelsSRs is not null)
        {
            foreach (var w in target.WheelsSRs)
            {
                if (w is not null) w.Transform.SetParent(root, true);
            }
        }
        foreach (Transform child in pivot.Children)
        {
            if (child.GameObject.name == "Shadow")
            {
                child.SetParent(root, true);
                break;
            }
        }
        float r = pivot.Position.Y;
        float s = pivot.LocalScale.Y;
        // The bounce runs for every vehicle a dozen times over: its tweens come back to the pool and one wait serves every half-cycle.
        var half = new WaitForSeconds(d);
        for (int i = 0; i < c; i++)
        {
            pivot.TweenScaleY(s + xs, d).SetEase(e).Pooled();
            pivot.TweenMoveY(r + ms, d).SetEase(e).Pooled();
            yield return half;
            pivot.TweenScaleY(s - xs, d).SetEase(e).Pooled();
            pivot.TweenMoveY(r - ms, d).SetEase(e).Pooled();
            yield return half;
            if (i == t) xs /= 2f;
        }
        pivot.TweenScaleY(s, d).SetEase(e).Pooled();
        pivot.TweenMoveY(r, d).SetEase(e).Pooled();
    }

    public void ClearStage()
    {
        if (Car.Alive()) SceneObject.Destroy(Car!.GameObject);
    }
}
