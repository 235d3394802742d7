/*
 * Runs the paint stage: the player drags a gun over hidden spots, and enough coloured spots finish
 * the vehicle. StartStageExecution readies the guns, places the pooled spots and resets their
 * look. Picking a gun calls OnPaintToolPicked, which restarts the progress if the gun differs from
 * the last one; each sprayed spot then reports to OnPainted. Past the threshold,
 * CompleteStageExecution blends the body to the average spot colour and Lift raises the vehicle,
 * after which the base completion runs.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Rendering;
using LittleWheels.Game.Audio;
using LittleWheels.Game.Core;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Interaction;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Stages.Garage;

/// <summary>A row of paint guns, one colour each: spray the vehicle until its body takes the colour, then lift it out.</summary>
public class PaintshopStage : BaseStageController
{
    internal PaintTool[] _paintTools = Array.Empty<PaintTool>();
    internal float _completionThreshold = 0.85f;
    internal Sprite[] _paintSprites = Array.Empty<Sprite>();
    internal PaintPoint? _paintPointPrefab;
    internal Transform? _paintParent;
    internal PaintPoint[] _paintPoints = Array.Empty<PaintPoint>();
    /// <summary>
    /// Spots reported since the last layout. PaintPoint reports once per layout, so it holds no
    /// duplicates.
    /// </summary>
    internal List<PaintPoint> _paintComplete = new();
    internal bool _stageComplete;
    public const int PooledPaintNum = 64;
    /// <summary>
    /// Index of the gun picked last; it is not reset between vehicles.
    /// </summary>
    internal int _lastToolId;

    public const float ToolStagger = 0.15f;
    public const float ShowSpotsDelay = 1.25f;
    public const float BodyFadeTime = 0.25f;
    public const float LiftTime = 3f;
    private static readonly Color ClearWhite = new(1f, 1f, 1f, 0f);

    // Built once, so a vehicle turn allocates no callbacks.
    [NonSerialized] private Action<bool>? _onToolPicked;
    [NonSerialized] private Action<PaintPoint>? _onPainted;

    /// <summary>Spots in play for the current vehicle; positions beyond the pool are left out.</summary>
    public int SpotCount => Car is { PaintPositions: { } p } ? Math.Min(p.Length, _paintPoints.Length) : 0;

    protected override void Awake()
    {
        _onToolPicked = OnPaintToolPicked;
        _onPainted = OnPainted;
        _paintPoints = Pool(_paintPointPrefab!, _paintParent, PooledPaintNum);
    }

    public override void StartStageExecution()
    {
        base.StartStageExecution();
        ShowBackButton(right: false);

        for (int i = 0; i < _paintTools.Length; i++)
        {
            PaintTool gun = _paintTools[i];
            gun.Init(_onToolPicked!);
            gun.SetState(true);
            // The id equals the array index, and OnPaintToolPicked compares it with _lastToolId.
            gun.Id = i;
        }

        CarInfo car = Car!;
        int n = PointsInPlay(car, car.PaintPositions, _paintPoints.Length, "paint positions", "the paint shop");
        if (n == 0) Log.Warning($"Vehicle '{car.GameObject.name}' has no paint positions; it cannot be painted");

        PlacePoints(_paintPoints, n, car.PaintPositions, car, Vector3.Zero, null);
        ShowPointsAfter(_paintParent, ShowSpotsDelay);
        for (int i = 0; i < n; i++) _paintPoints[i]._onRecolored = _onPainted;

        _paintComplete.Clear();
        _stageComplete = false;
        // The body gets the same clean colour as the spots, so a spray fades in from the body's
        // shade.
        if (car.ColoredSR is not null && CarConfig is not null) car.ColoredSR.Color = CarConfig.CleanColor;
        LayOutSpots();
    }

    /// <summary>Every spot of the pool gets a fresh look in the clean colour, hidden and not yet reported.</summary>
    private void LayOutSpots()
    {
        Color clean = CarConfig?.CleanColor ?? Color.white;
        // SetVisuals also stops running fades and lets each spot report again, which a restart of
        // the count depends on.
        foreach (PaintPoint p in _paintPoints)
        {
            // Without sprites the spot gets null, as an index into an empty array would throw.
            Sprite? sprite = _paintSprites.Length == 0 ? null : _paintSprites[Rand.Range(0, _paintSprites.Length)];
            p.SetVisuals(Rand.Range(1f, 1.35f), Rand.Range(0f, 360f), clean, sprite);
        }
    }

    public override void PrepareStageAfterTransition(Action? OnTansitionEnded)
    {
        base.PrepareStageAfterTransition(null);
        for (int i = 0; i < _paintTools.Length; i++)
        {
            PaintTool gun = _paintTools[i];
            // Guns enter one after another: the third waits 2 * 0.15 = 0.3 s.
            StartCoroutine(CorCol.DelayAction(i * ToolStagger, gun.ReturnTool));
        }
    }

    /// <summary>
    /// While one gun is held the others are disabled; letting go enables them all and keeps the
    /// progress.
    /// </summary>
    public void OnPaintToolPicked(bool picked)
    {
        // A gun let go after the last spot would bring the hint back over the lift and re-arm the leaving guns.
        if (_stageComplete) return;
        HintController.RestartHint();
        if (!picked)
        {
            foreach (PaintTool gun in _paintTools) gun.SetState(true);
            return;
        }
        // If no gun reports dragging, the id stays the same and nothing is wiped.
        int id = _lastToolId;
        foreach (PaintTool gun in _paintTools)
        {
            if (gun.IsDragging) id = gun.Id;
            else gun.SetState(false);
        }
        // Another colour starts from nothing, so the finished body is not a mix of two guns.
        // Picking the same gun again keeps its spots.
        if (id != _lastToolId)
        {
            _paintComplete.Clear();
            LayOutSpots();
        }
        _lastToolId = id;
    }

    public void OnPainted(PaintPoint point)
    {
        if (_stageComplete) return;
        HintController.RestartHint();
        _paintComplete.Add(point);
        // The share must exceed the threshold: at 0.85 with 40 spots, 34 are not enough and the
        // 35th finishes.
        if ((float)_paintComplete.Count / SpotCount > _completionThreshold)
        {
            CompleteStageExecution();
            _stageComplete = true;
        }
    }

    /// <summary>
    /// The guns leave in turn while the body takes its colour. The base method is not called here
    /// but at the end of the lift.
    /// </summary>
    public override void CompleteStageExecution()
    {
        BeginCelebration();
        HintController.StopHints();
        UiController.Instance?.SetOverlayState(false);
        for (int i = 0; i < _paintTools.Length; i++)
        {
            PaintTool gun = _paintTools[i];
            StartCoroutine(CorCol.DelayAction(i * ToolStagger, () => gun.DiscardTool(true)));
        }

        // Averages each channel over the reported spots: red values of 1 and 0.5 give 0.75.
        float r = 0f, g = 0f, b = 0f;
        foreach (PaintPoint p in _paintComplete)
        {
            r += p.CurrentColor.R;
            g += p.CurrentColor.G;
            b += p.CurrentColor.B;
        }
        // Keeps the division valid for an empty list, which then gives black.
        int count = Math.Max(1, _paintComplete.Count);
        Color target = new(r / count, g / count, b / count, 1f);
        PaintPoint[] painted = _paintComplete.ToArray();

        SpriteRenderer? body = Car?.ColoredSR;
        Color from = body?.Color ?? target;
        StartCoroutine(CorCol.LerpValue01(BodyFadeTime, p =>
        {
            // The vehicle can disappear during the fade, so each step checks its renderer.
            if (body.Alive()) body!.Color = Color.Lerp(from, target, p);
        }, () =>
        {
            if (body.Alive()) body!.Color = target;
            _paintParent?.GameObject.SetActive(false);
            foreach (PaintPoint p in painted) p.ChangeColor(BodyFadeTime, ClearWhite);
            StartCoroutine(CorCol.DelayAction(BodyFadeTime, () => _paintParent?.GameObject.SetActive(false)));
            // Waits until the last gun has been sent off. With 4 guns that happens at 0.45 s, and
            // the lift starts at 0.25 + 0.6 + 0.1 = 0.95 s.
            StartCoroutine(CorCol.DelayAction(_paintTools.Length * ToolStagger + 0.1f, Lift));
        }));
    }

    /// <summary>
    /// The sounds start here, not at completion, so that they accompany the elevator.
    /// </summary>
    private void Lift()
    {
        AudioController.PlaySoundEffect(_stageStartSound, 0.75f, true);
        AudioController.PlayLoop(_stageLoopSound);
        LiftElevator(LiftTime, () => base.CompleteStageExecution());
    }
}
