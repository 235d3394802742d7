/*
 * Runs the conveyor repair from a filled belt to a vehicle driving off. Enabling the stage loads
 * the belt; Init then picks one loose part from it, brings on the vehicle that owns the part and
 * outlines the matching place. Dropping the part there makes CarDraggableParts call
 * CompleteStageExecution, which celebrates and sends the vehicle off; Driven follows, refills an
 * empty belt, reports the win and calls the completion callback. The belt has to hold parts before
 * Init runs. The static belt helpers are shared with CarRepairLevelController, which keeps its own
 * lists.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Curves;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Tweening;
using LittleWheels.Game.Analytics;
using LittleWheels.Game.Audio;
using LittleWheels.Game.Content;
using LittleWheels.Game.Core;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Stages.Assembly;

/// <summary>
/// Conveyor repair: a belt brings loose parts of several vehicles; the vehicle on the stage misses one of them
/// (outlined) until the child drags the matching part onto it. Then it celebrates and drives off.
/// </summary>
public class CarRepair : BaseStageController
{
    public Transform? CarPartsParent;
    public Animator? ConveerAnimator;
    internal float _driveAwayTime = 3f;
    internal float _driveAwayDistance = 24f;
    internal AnimationCurve _mainAnimCurve = AnimationCurve.Linear(0, 0, 1, 1);
    internal float _wheelSpinningSpeed = 1000f;
    internal ParticleSystem[] _celebrationPs = Array.Empty<ParticleSystem>();
    internal AudioClip? _celebrationSound;
    /// <summary>
    /// Holds the places chosen on the vehicle templates, not the loose copies lying on the belt.
    /// </summary>
    internal List<CarDraggableParts> _carParts = new();
    internal int _maxCars = 4;
    internal bool _prepared;
    public List<string> previousCars = new();

    public const string ConveerSpeed = "ConveerSpeed";
    public const float ConveyorOffScreenX = -27.5f;
    public const string Greeting = "Let's fix it up";
    private static readonly string[] Greetings = { Greeting };

    // Kept from vehicle to vehicle.
    [NonSerialized] private readonly List<CarDraggableParts> _loose = new();
    [NonSerialized] private Action? _complete;
    [NonSerialized] private Action? _restartHint;

    protected override void OnEnable()
    {
        LoadCarParts();
        // The flag is still false on the first enable, so the greeting is left out then and spoken
        // on later ones.
        if (_prepared) SayOneOf(Greetings);
        _prepared = true;
    }

    protected override void OnDisable()
    {
        ClearStageIfNeed();
        base.OnDisable();
    }

    /// <summary>
    /// The vehicle passed in is not read: the part drawn from the belt decides which one comes, so
    /// the belt is sure to hold a piece that belongs to it.
    /// </summary>
    public override void Init(Action? onCompleteStageExecution, CarInfo car, CarInfoConfig? carConfig)
    {
        List<CarDraggableParts> onBelt = LooseParts(CarPartsParent, _loose);
        if (onBelt.Count == 0)
        {
            Log.Warning($"{Name}: the conveyor has no parts; no vehicle comes");
            return;
        }
        CarDraggableParts part = onBelt[Rand.Range(0, onBelt.Count)];
        // The list is a buffer reused by Driven; emptying it keeps no references to parts that are
        // later destroyed.
        onBelt.Clear();
        CarInfo template = part.Parent!;
        base.Init(onCompleteStageExecution, template, carConfig);
        CarInfo vehicle = Car!;

        // The loose part is a copy of a separate resource, not of the vehicle's own piece, so the
        // two are matched by the name of their sprite.
        string? picture = SpriteNameOf(part);
        CarDraggableParts? target = PlaceFor(vehicle, picture);
        if (target is null)
        {
            Log.Error($"{Name}: '{vehicle.GameObject.name}' has no place for '{picture}'");
            return;
        }
        target.SetOutlined(true);
        // Ties the part to its place: a drop within the part's snap distance calls the completion,
        // and the start of a drag restarts the hint.
        part.Init(target.Transform.Position, target, _complete ??= CompleteStageExecution, _restartHint ??= HintController.RestartHint);
        part.HightlightParent = true;
        if (part.GetComponent<SpriteRenderer>() is { } sr) sr.SortingOrder = CarDraggableParts.RestingOrder;

        // The belt needs one second to slide in, so the hint's ends are measured after that time.
        // By then the child may already have placed the part; in that case only the end at the
        // target is updated.
        StartCoroutine(CorCol.DelayAction(1f, () =>
        {
            if (_hintInfos.Length == 0 || !target.Alive()) return;
            if (part.Alive() && !part.GameObject.IsBeingDestroyed) SetHintEnds(_hintInfos[0], part.Transform.Position, target.Transform.Position);
            else SetHintEnd(_hintInfos[0], target.Transform.Position);
        }));

        vehicle.HideTillGame?.SetActive(false);
        vehicle.Transform.LocalScale = Vector3.One * vehicle.CarRepairStageScale;
    }

    public override void PrepareStageAfterTransition(Action? OnTansitionEnded)
    {
        if (_hintInfos.Length > 0) HintController.StartPlayingHint(_hintInfos[0]);
        if (_elevatorTrans is null) return;
        // Its local height, not its world height: the stage sits a level's height above the world origin.
        Vector3 p = _elevatorTrans.LocalPosition;
        _elevatorTrans.LocalPosition = new Vector3(_elevatorWorkPosition, p.Y, 0f);
        // Taken in world space after the move, since Driven writes it back as a world position.
        _elevatorStartPosition = _elevatorTrans.Position;
    }

    /// <summary>
    /// Called by the placed part, which has already been passed to Destroy by then, so Driven does
    /// not count it as left on the belt.
    /// </summary>
    public override void CompleteStageExecution()
    {
        BeginCelebration();
        Progress += 25;
        HintController.StopHints();
        AudioController.PlaySoundEffect(_stageStartSound, 0.75f, true);
        AudioController.PlayLoop(_stageLoopSound);

        // A second stop on purpose, as the finish is authored; stopping twice is harmless.
        HintController.StopHints();
        // Held in a local so that the callback speaks the name of the vehicle that was finished,
        // even if Car has changed by then.
        CarInfo car = Car!;
        Cheer(car, _celebrationSound);
        car.HideTillGame?.SetActive(true);
        SendOff(car, _celebrationPs, () => SpeakCarName(car), _driveAwayTime, _driveAwayDistance, _mainAnimCurve, _wheelSpinningSpeed, Driven);
    }

    /// <summary>The vehicle's own place for a part with the picture <paramref name="picture"/>.</summary>
    private static CarDraggableParts? PlaceFor(CarInfo vehicle, string? picture)
    {
        // If two places show the same picture, the first in SeparatingParts is taken.
        foreach (CarDraggableParts p in vehicle.SeparatingParts)
        {
            if (p is not null && SpriteNameOf(p) == picture) return p;
        }
        return null;
    }

    /// <summary>
    /// Runs when the send-off is over. The order matters: LoadCarParts can set Progress to 0, so
    /// the refill comes before the 100 that is reported.
    /// </summary>
    private void Driven()
    {
        int left = LooseParts(CarPartsParent, _loose).Count;
        _loose.Clear();
        if (left == 0)
        {
            // Old children are marked for removal before new parts are added; the other way round,
            // the new parts would be removed as well.
            ClearStageIfNeed();
            LoadCarParts();
        }
        // Every finished vehicle is a win, as in the other minigames.
        Progress = 100;
        ReportWin(Progress);
        AudioController.StopLoop();
        // With CarRepairLevelController.StartStage as the callback, the belt is refilled and the
        // next vehicle is put on before this call returns.
        OnCompleteStageExecution?.Invoke();
        if (_elevatorTrans is not null) _elevatorTrans.Position = _elevatorStartPosition;
    }

    public CarInfo? SetRandomCar() => DrawCar(CarPrefabs, previousCars);

    public void UpdateQueue(CarInfo? template) => Remember(previousCars, template);

    public void LoadCarParts()
    {
        // A load that fails, for want of a holder or of vehicles, leaves Progress untouched.
        if (LoadConveyor(CarPartsParent, ConveerAnimator, _carParts, _maxCars, SetRandomCar, UpdateQueue, enlargeColliders: true))
            Progress = 0;
    }

    /// <summary>Removes every part from the conveyor a moment later.</summary>
    public void ClearStageIfNeed()
    {
        if (CarPartsParent is null) return;
        // Removal waits, so the list of children stands still meanwhile.
        for (int i = 0; i < CarPartsParent.ChildCount; i++) SceneObject.Destroy(CarPartsParent.GetChild(i).GameObject, 0.03f);
    }

    /// <summary>The loose parts on a conveyor that are not on their way out.</summary>
    public static List<CarDraggableParts> LooseParts(Transform? holder) => LooseParts(holder, new List<CarDraggableParts>());

    /// <summary>The same, into <paramref name="parts"/> (cleared first).</summary>
    public static List<CarDraggableParts> LooseParts(Transform? holder, List<CarDraggableParts> parts)
    {
        // The caller's list is filled and returned, so an earlier result held in the same list is
        // lost.
        parts.Clear();
        if (holder is null) return parts;
        for (int i = 0; i < holder.ChildCount; i++)
        {
            Transform child = holder.GetChild(i);
            // A destroyed child stays under the holder until its removal is carried out; without
            // this check a freshly loaded belt would also offer the parts of the old one.
            if (child.GameObject.IsBeingDestroyed) continue;
            if (child.GetComponent<CarDraggableParts>() is { } p && p.Parent is not null) parts.Add(p);
        }
        return parts;
    }

    /// <summary>
    /// Null when the part has no renderer or no sprite.
    /// </summary>
    internal static string? SpriteNameOf(CarDraggableParts part) => part.GetComponent<SpriteRenderer>()?.sprite?.name;

    /// <summary>A uniform draw that tries up to 20 more times to avoid the last three names; none from an empty list.</summary>
    internal static CarInfo? DrawCar(CarInfo[]? templates, List<string> recent)
    {
        if (templates is null || templates.Length == 0) return null;
        CarInfo car = templates[Rand.Range(0, templates.Length)];
        // A list of one remembered vehicle gives that vehicle after all 20 redraws, so the cap is
        // what ends the loop.
        for (int redraw = 0; redraw < 20 && recent.Contains(car.GameObject.name); redraw++)
            car = templates[Rand.Range(0, templates.Length)];
        return car;
    }

    internal static void Remember(List<string> recent, CarInfo? template)
    {
        if (template is null) return;
        if (recent.Count < 3)
        {
            recent.Add(template.GameObject.name);
            return;
        }
        // Shifts the names one place forward and overwrites the last: A, B, C with D becomes B, C,
        // D.
        for (int i = 0; i < recent.Count - 1; i++) recent[i] = recent[i + 1];
        recent[^1] = template.GameObject.name;
    }

    /// <summary>
    /// Puts the conveyor off screen with its belt running, fills it with one loose part of each of
    /// <paramref name="count"/> drawn vehicles, slot by slot, and slides it in; the belt stops on arrival.
    /// </summary>
    internal static bool LoadConveyor(Transform? holder, Animator? belt, List<CarDraggableParts> chosen, int count,
        Func<CarInfo?> draw, Action<CarInfo?> remember, bool enlargeColliders)
    {
        if (holder is null) return false;
        Vector3 at = holder.LocalPosition;
        holder.LocalPosition = new Vector3(ConveyorOffScreenX, at.Y, 0f);
        belt?.SetFloat(ConveerSpeed, 1f);

        // chosen and owners run in parallel: both grow in the same pass or neither does, so
        // owners[i] is always the vehicle of chosen[i]. A vehicle without separable parts is
        // remembered but fills no slot, which leaves the belt with fewer than count parts.
        chosen.Clear();
        var owners = new List<CarInfo>();
        for (int i = 0; i < count; i++)
        {
            CarInfo? template = draw();
            if (template is null) return false;
            remember(template);
            if (template.SeparatingParts.Length == 0)
            {
                Log.Warning($"Conveyor: '{template.GameObject.name}' has no separable part");
                continue;
            }
            chosen.Add(template.SeparatingParts[Rand.Range(0, template.SeparatingParts.Length)]);
            owners.Add(template);
        }

        // Counted apart from i, so that a part left out makes no gap. Slots 1 to 4 lie at X -9,
        // -3, 3 and 9.
        int slot = 1;
        for (int i = 0; i < chosen.Count; i++)
        {
            CarDraggableParts place = chosen[i];
            SceneObject? looseTemplate = Resources.Load<SceneObject>(VehicleLoader.LoosePartPrefix + place.GameObject.name);
            if (looseTemplate is null) continue;
            SceneObject copy = SceneObject.Instantiate(looseTemplate, holder);
            if (copy.GetComponent<CarDraggableParts>() is not { } loose)
            {
                Log.Warning($"Conveyor: loose part '{looseTemplate.name}' cannot be dragged; left out");
                SceneObject.Destroy(copy);
                continue;
            }
            loose.Parent = owners[i];
            Transform t = loose.Transform;
            t.LocalPosition = new Vector3(6f * slot - 15f, t.LocalPosition.Y, 0f);
            // Has to follow the placing: it stores the position a missed piece glides back to and
            // the scale it regains. The position is local, so it holds while the belt is still
            // moving.
            loose.SetStartPosition();
            loose.SetState(true);
            // A drag scale of one counts as not set and is taken from the place's parent node: a
            // node scaled 0.5 gives a carried piece of scale 1.
            if (loose.OnDragScale == Vector3.One && place.Transform.Parent is { } node) loose.OnDragScale = node.LocalScale * 2f;
            // Only ever widens the touch area: a box of 1 by 4 becomes 2.5 by 4.
            if (enlargeColliders && loose.GetComponent<BoxCollider2D>() is { } box)
                box.Size = new Vector2(MathF.Max(box.Size.X, 2.5f), MathF.Max(box.Size.Y, 3f));
            slot++;
        }

        // The method returns while the slide is still running; parts are already children of the
        // holder and travel with it.
        holder.TweenLocalMove(new Vector3(0f, at.Y, 0f), 1f).SetEase(Ease.Linear)
            .OnComplete(() => belt?.SetFloat(ConveerSpeed, 0f)).Pooled();
        return true;
    }
}
