using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Tweening;
using LittleWheels.Game.Analytics;
using LittleWheels.Game.Audio;
using LittleWheels.Game.Core;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Stages.Assembly;

/// <summary>
/// One vehicle from each tier stands in the street and a row of people waits beside them; each person goes
/// into the vehicle of their profession, which names them and drives off. When every vehicle has its driver
/// the stage congratulates and the next turn comes.
/// </summary>
public class FindDriverStage : BaseStageController
{
    public Transform? CarsContainer;
    public Transform? DriversContainer;
    internal float _driveAwayDistance = 24f;
    internal float _driveAwayTime = 2f;
    internal Ease _driveAwayEase = Ease.InQuad;
    internal List<ParticleSystem> _celebrationPs = new();
    internal AudioClip? _celebrationSound;
    public CarsTier[] CarsTier = Array.Empty<CarsTier>();
    internal List<CarInfo> _currentStageCars = new();
    internal List<DraggableDriver> _currentStageDrivers = new();
    internal bool _prepared;
    internal Dictionary<string, string> _carDriverName = new();
    internal bool _setHint = true;

    /// <summary>
    /// When no tiers are authored, one tier per category in this order, made of the minigame's vehicles of that
    /// category in list order (so the first listed stands in for a long one in the back row).
    /// </summary>
    internal CarType[] _tierTypes = Array.Empty<CarType>();

    public const string GreetingPhrase = "Put people of different professions in the right vehicles.";
    public static readonly string[] Greetings = { GreetingPhrase };

    /// <summary>The people's sounds: picked up, seated in the right vehicle, and sent back.</summary>
    public const string DragSound = "Sounds/drag_start";
    public const string SeatedSound = "Sounds/chimes_magic";
    public const string MissSound = "Sounds/Negative_5";

    /// <summary>Vehicle slots higher than this above the stage's middle form the upper (back) row.</summary>
    public const float UpperRowAbove = -1f;

    /// <summary>Where the boat floats, above the stage's middle: on the river behind the street.</summary>
    public const float BoatHeight = 3f;

    public static readonly IReadOnlyDictionary<string, string> Professions = new Dictionary<string, string>
    {
        ["Ambulance"] = "Doctor",
        ["Boat"] = "Diver",
        ["Bus"] = "Bus Driver",
        ["Crane"] = "Crane operator",
        ["Excavator"] = "Excavator driver",
        ["Helicopter"] = "Helicopter Rescuer",
        ["Police"] = "Policeman",
        ["Taxi"] = "Taxi driver",
        ["Tractor"] = "Tractor Driver",
        ["Train"] = "Train conductor",
        ["Trolleybus"] = "Trolleybus driver",
        ["FireTruck"] = "Firefighter",
        ["Harvester"] = "Combine driver",
        ["AsphaltRoller"] = "Road technician",
    };

    /// <summary>Too long or too tall for the back row: the tier's first vehicle stands there instead.</summary>
    private static readonly HashSet<string> FrontRowOnly = new() { "Train", "Harvester", "Excavator" };

    private float _lastProfessionClipLength;

    // Kept across turns: a turn sets up three vehicles and three people, and none of this needs to be new each time.
    [NonSerialized] private readonly List<SpriteRenderer> _renderers = new();
    [NonSerialized] private Action? _checkStageComplete;

    protected override void OnEnable()
    {
        if (!_prepared)
        {
            // The first enable is the level cloning its stages: nobody is there to greet yet.
            _prepared = true;
            FillProfessions();
            return;
        }
        SayOneOf(Greetings);
        FillProfessions();
    }

    private void FillProfessions()
    {
        if (_carDriverName.Count > 0) return;
        foreach ((string car, string profession) in Professions) _carDriverName[car] = profession;
    }

    /// <summary>Height of a slot above the stage's middle, where the camera looks.</summary>
    private float RowHeight(Transform slot) => slot.Position.Y - Transform.Position.Y;

    public override void Init(Action? onCompleteStageExecution, CarInfo car, CarInfoConfig? carConfig)
    {
        OnCompleteStageExecution = onCompleteStageExecution;
        // A belt stage played before moved the back button right; this street keeps it where the others have it.
        UiController.SetPauseSide(false);
        foreach (CarInfo c in _currentStageCars)
        {
            if (c.Alive()) SceneObject.Destroy(c.GameObject);
        }
        foreach (DraggableDriver d in _currentStageDrivers)
        {
            if (d.Alive()) SceneObject.Destroy(d.GameObject);
        }
        _currentStageCars.Clear();
        _currentStageDrivers.Clear();
        _setHint = true;

        if (CarsTier.Length == 0 && _tierTypes.Length > 0)
        {
            CarsTier = _tierTypes.Select(type => new CarsTier { cars = CarPrefabs.Where(c => c.Alive() && c.CarType == type).ToArray() })
                .Where(t => t.cars.Length > 0).ToArray();
        }

        Stir(CarsContainer);
        Stir(DriversContainer);

        AudioClip? drag = Resources.Load<AudioClip>(DragSound);
        AudioClip? success = Resources.Load<AudioClip>(SeatedSound);
        AudioClip? miss = Resources.Load<AudioClip>(MissSound);
        int tiers = Math.Min(CarsTier.Length, Math.Min(CarsContainer?.ChildCount ?? 0, DriversContainer?.ChildCount ?? 0));
        for (int i = 0; i < tiers; i++)
        {
            CarInfo[] cars = CarsTier[i].cars;
            if (cars.Length == 0) continue;
            Transform carSlot = CarsContainer!.GetChild(i);
            Transform driverSlot = DriversContainer!.GetChild(i);
            CarInfo template = cars[Rand.Range(0, cars.Length)];
            if (FrontRowOnly.Contains(template.GameObject.name) && RowHeight(carSlot) > UpperRowAbove) template = cars[0];

            CarInfo vehicle = SceneObject.Instantiate(template, carSlot);
            _currentStageCars.Add(vehicle);

            DraggableDriver? person = MakePerson(vehicle, driverSlot, drag, success, miss);

            if (RowHeight(carSlot) >= UpperRowAbove)
            {
                vehicle.GameObject.GetComponentsInChildren(_renderers, true);
                foreach (SpriteRenderer sr in _renderers)
                {
                    if (!VehicleNames.IsCloneOf(sr.GameObject.name, VehicleNames.CombineHarvester)) sr.SortingOrder -= 10;
                }
            }
            if (vehicle.IsTemplate(VehicleNames.Boat))
            {
                Vector3 p = vehicle.Transform.Position;
                vehicle.Transform.Position = new Vector3(p.X, Transform.Position.Y + BoatHeight, 0f);
                Transform body = vehicle.Transform;
                for (int k = 0; k < body.ChildCount; k++)
                {
                    if (body.GetChild(k).GetComponent<SpriteRenderer>() is { } sr) sr.SortingOrder -= 50;
                }
            }

            if (person is not null)
            {
                Transform pt = person.Transform;
                pt.LocalScale = Vector3.One * 0.9f;
                pt.TweenScale(Vector3.One, 0.3f).SetEase(Ease.OutBack).Pooled();
            }
            Transform vt = vehicle.Transform;
            Vector3 scale = vt.LocalScale;
            vt.LocalScale = scale * 0.9f;
            vt.TweenScale(scale, 0.3f).SetEase(Ease.OutBounce).Pooled();
        }

        if (_hintInfos.Length > 0)
        {
            HintController.StartPlayingHint(_hintInfos[0]);
            if (_currentStageDrivers.Count > 0) AimHintAt(_currentStageDrivers[0]);
        }
        // The vehicle of the first slot stands for the turn wherever one vehicle is asked for.
        Car = _currentStageCars.Count > 0 ? _currentStageCars[0] : null;
        Progress = 0;
        _renderers.Clear();
        // The benchmark counts a turn's frame as a vehicle change by this.
        CarsPut += _currentStageCars.Count;
    }

    private DraggableDriver? MakePerson(CarInfo vehicle, Transform slot, AudioClip? drag, AudioClip? success, AudioClip? miss)
    {
        if (vehicle.Driver is not { } figure) return null;
        Transform person = SceneObject.Instantiate(figure.GameObject, slot).Transform;
        person.LocalPosition = Vector3.Zero;
        BoxCollider2D box = person.GameObject.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        DraggableDriver d = person.GameObject.AddComponent<DraggableDriver>();
        d.Collider = box;
        d.StartDragSound = drag;
        d.SuccDragSound = success;
        d.FailDragSound = miss;
        d.Init(vehicle.Transform, _checkStageComplete ??= CheckStageComplete, null);
        d.SetState(true);
        d.SetStartPosition();
        _currentStageDrivers.Add(d);
        person.GameObject.GetComponentsInChildren(_renderers, true);
        foreach (SpriteRenderer sr in _renderers) sr.SortingOrder = 1000;
        FitPickArea(box, person, _renderers);
        return d;
    }

    /// <summary>The pick area covers the whole figure and a little around it, for a small finger.</summary>
    private static void FitPickArea(BoxCollider2D box, Transform person, List<SpriteRenderer> renderers)
    {
        Bounds? all = null;
        foreach (SpriteRenderer sr in renderers)
        {
            if (sr.sprite is null) continue;
            Bounds b = sr.Bounds;
            all = all is { } a ? a.Encapsulate(b) : b;
        }
        if (all is not { } world) return;
        Vector3 s = person.LossyScale;
        float sx = MathF.Abs(s.X) > 1e-4f ? MathF.Abs(s.X) : 1f;
        float sy = MathF.Abs(s.Y) > 1e-4f ? MathF.Abs(s.Y) : 1f;
        Vector3 c = world.Center - person.Position;
        box.Size = new Vector2(world.Size.X / sx + 0.5f, world.Size.Y / sy + 0.5f);
        box.Offset = new Vector2(c.X / sx, c.Y / sy);
    }

    /// <summary>Five times, one random slot moves to a random place among its siblings.</summary>
    private static void Stir(Transform? container)
    {
        if (container is null || container.ChildCount == 0) return;
        for (int k = 0; k < 5; k++)
        {
            Transform child = container.GetChild(Rand.Range(0, container.ChildCount));
            child.SetSiblingIndex(Rand.Range(0, container.ChildCount));
        }
    }

    /// <summary>The turn is built in <see cref="Init"/>: there is no vehicle to squash.</summary>
    public override void StartStageExecution()
    {
    }

    /// <summary>No ride-in: the vehicles stand in their slots from the start.</summary>
    public override void PrepareStageAfterTransition(Action? OnTansitionEnded)
    {
    }

    public void CheckStageComplete()
    {
        _setHint = true;
        Progress += 33;
        for (int i = _currentStageDrivers.Count - 1; i >= 0; i--)
        {
            DraggableDriver d = _currentStageDrivers[i];
            if (d.Connected)
            {
                if (d.Parent?.GetComponent<CarInfo>() is { } vehicle)
                {
                    AnimateCar(vehicle);
                    SpeakProfession(vehicle);
                }
                _currentStageDrivers.RemoveAt(i);
            }
            else if (_setHint)
            {
                AimHintAt(d);
                _setHint = false;
            }
        }
        if (_currentStageDrivers.Count > 0) return;

        Progress = 100;
        HintController.StopHints();
        AudioController.PlaySoundEffect(_stageStartSound, 0.75f, true);
        AudioController.PlayLoop(_stageLoopSound);
        StartCoroutine(CorCol.DelayAction(_lastProfessionClipLength, AudioController.PlayCongratulationVoice));
        StartCoroutine(CorCol.DelayAction(_driveAwayTime + 1.5f, () =>
        {
            // The street is empty again: the engines' loop ends with the vehicles gone.
            AudioController.StopLoop();
            OnCompleteStageExecution?.Invoke();
        }));
        foreach (ParticleSystem ps in _celebrationPs)
        {
            if (ps.Alive()) ps.Play();
        }
        ReportWin(Progress);
    }

    private void SpeakProfession(CarInfo vehicle)
    {
        string name = VoiceOver.TemplateName(vehicle.GameObject.name);
        _lastProfessionClipLength = 0f;
        // A vehicle without a profession is seated quietly.
        if (!_carDriverName.TryGetValue(name, out string? profession)) return;
        AudioClip? clip = VoiceOver.Profession(profession);
        _lastProfessionClipLength = clip?.Length ?? 0f;
        AudioController.PlaySoundEffect(clip, 1f, false);
    }

    private void AimHintAt(DraggableDriver d)
    {
        if (_hintInfos.Length == 0 || d.Parent is not { } vehicle) return;
        SetHintEnds(_hintInfos[0], d.Transform.Position + new Vector3(0f, 1f, 0f),
            vehicle.Position + new Vector3(0f, 1f, 0f));
    }

    public void AnimateCar(CarInfo vehicle)
    {
        StartupAnimation(vehicle, 0);
        StartCoroutine(CorCol.DelayAction(0.5f, () =>
        {
            if (!vehicle.Alive()) return;
            if (RowHeight(vehicle.Transform) < 0f)
            {
                // Drives off in front of the vehicles still standing: one lift for every picture of the vehicle,
                // however deep, so its own layers (a window over its cab) keep their order.
                int lift = Rand.Range(50, 500);
                vehicle.GameObject.GetComponentsInChildren(_renderers, true);
                foreach (SpriteRenderer sr in _renderers) sr.SortingOrder += lift;
                _renderers.Clear();
            }
            AudioController.PlaySoundEffect(_celebrationSound, 1f, true);
            vehicle.PlayStartup(3f, 5f, false, 0.4f);
        }));
        StartCoroutine(CorCol.DelayAction(Rand.Range(1.6f, 2f), () => DriveOff(vehicle)));
    }

    private void DriveOff(CarInfo vehicle)
    {
        if (!vehicle.Alive()) return;
        bool helicopter = vehicle.IsTemplate(VehicleNames.Helicopter);
        ShowDriveAnimation(vehicle, hideBody: false);
        Transform t = vehicle.Transform;
        t.TweenMoveX(t.Position.X + _driveAwayDistance + Rand.Range(-2f, 4f), _driveAwayTime).SetEase(_driveAwayEase).Pooled();
        if (helicopter) t.TweenMoveY(t.Position.Y + _driveAwayDistance * 0.25f, _driveAwayTime).SetEase(_driveAwayEase).Pooled();
        foreach (SpriteRenderer w in vehicle.WheelsSRs)
        {
            if (w is not null) w.Transform.TweenLocalRotate(new Vector3(0f, 0f, -660f), _driveAwayTime, RotateMode.Beyond360).SetEase(Ease.InOutSine).Pooled();
        }
    }
}
