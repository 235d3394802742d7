/*
 * Takes the vehicle through foaming, brushing and rinsing, each step ending when enough foam
 * points report a hit. Awake builds a fixed pool of points, StartStageExecution resets the
 * counters and tools, and PrepareStageAfterTransition lays the points out on the vehicle.
 * OnFoamHit is the hub: it counts only hits that match CurrentStep and calls FinishFoaming,
 * FinishBrushing or FinishRinsing, which swap the tools and set the next step. After the rinse,
 * FinishingSweep clears the foam and runs the light, and SweepArrived starts the celebration.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Curves;
using LittleWheels.Engine.Rendering;
using LittleWheels.Game.Audio;
using LittleWheels.Game.Core;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Interaction;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Stages.Garage;

/// <summary>Foam, brush and rinse a dusty vehicle, then a light sweep, a celebration and the drive-away.</summary>
public class CarWashStage : BaseStageController
{
    /// <summary>When set, finishing the wash does not save the vehicle's sparkle.</summary>
    internal bool _firstWash;
    /// <summary>
    /// Share of points that must be exceeded, not just reached: with 30 points, 27 give 0.9 and the
    /// 28th, at 0.933, ends the step.
    /// </summary>
    internal float _completionThreshold = 0.93f;
    internal FoamPoint? _foamPointPrefab;
    internal Sprite[] _foamSprites = Array.Empty<Sprite>();
    internal Sprite[] _stainSprites = Array.Empty<Sprite>();
    internal CarTool? _foamTool;
    internal CarTool? _brushTool;
    internal CarTool? _waterTool;
    internal Transform? _foamParent;
    internal Transform? _lightRayTrans;
    internal float _driveAwayTime = 3f;
    internal float _driveAwayDistance = 24f;
    internal AnimationCurve _mainAnimCurve = AnimationCurve.Linear(0, 0, 1, 1);
    internal float _wheelSpinningSpeed = 1000f;
    internal ParticleSystem[] _celebrationPs = Array.Empty<ParticleSystem>();
    internal AudioClip? _celebrationSound;
    internal FoamPoint[] _foamPoints = Array.Empty<FoamPoint>();
    /// <summary>
    /// This counter and the next two each belong to one step and are compared with the same point
    /// count; a restart sets them back to zero.
    /// </summary>
    internal int _foamPlaced;
    internal int _foamCleaned;
    internal int _soapCleaned;
    internal int _curStep;

    /// <summary><c>_curStep</c> by name (the field stays a number, as dumps and the fault tool read it).</summary>
    internal WashStep CurrentStep
    {
        get => (WashStep)_curStep;
        private set => _curStep = (int)value;
    }
    /// <summary>
    /// The body's colour before it is darkened for the wash; FinishFoaming fades back to it.
    /// </summary>
    internal Color _startColor;
    public const int PooledFoamNum = 312;

    // Built once, so a vehicle turn allocates no callbacks.
    [NonSerialized] private Action<WashStep>? _onFoamHit;
    [NonSerialized] private Action<bool>? _onToolDrag;
    [NonSerialized] private Func<FoamPoint, Vector3>? _layFoam;

    private static readonly string[] WashPhrases = { "Now let's wash the", "Let's wash the" };

    // Positions beyond the pool are left out, so that a vehicle with too many can still be finished.
    private int FoamCount => Car is { FoamPositions: { } f } ? Math.Min(f.Length, _foamPoints.Length) : 0;

    protected override void Awake()
    {
        _onFoamHit = OnFoamHit;
        _onToolDrag = _ => HintController.RestartHint();
        _layFoam = LayFoam;
        if (_brushTool is not null) _brushTool.GameObject.SetActive(false);
        // The pool is built once and reused for each vehicle; its size is also the upper limit for
        // the foam positions that count.
        _foamPoints = Pool(_foamPointPrefab!, _foamParent, PooledFoamNum);
    }

    public override void Init(Action? onCompleteStageExecution, CarInfo car, CarInfoConfig? carConfig)
    {
        // Runs first, since the lines below already use Car.
        base.Init(onCompleteStageExecution, car, carConfig);
        float s = Car!.CarWashStageScale;
        Car.Transform.LocalScale = new Vector3(s, s, s);
    }

    public override void StartStageExecution()
    {
        base.StartStageExecution();
        _lightRayTrans?.GameObject.SetActive(false);
        foreach (CarTool? tool in new[] { _foamTool, _brushTool, _waterTool })
        {
            if (tool is null) continue;
            tool.Init(_onToolDrag!);
            // Tools start out hidden and come in with their own step.
            tool.GameObject.SetActive(false);
        }
        _foamPlaced = 0;
        _foamCleaned = 0;
        _soapCleaned = 0;
        CurrentStep = WashStep.Foam;
        CarInfo car = Car!;
        // Only the points in play get the hit callback; the rest of the pool stays out of the
        // count.
        int n = PointsInPlay(car, car.FoamPositions, _foamPoints.Length, "foam positions", "the car wash");
        for (int i = 0; i < n; i++) _foamPoints[i].Init(_onFoamHit!, Pick(_stainSprites));
        if (car.ColoredSR is { } body)
        {
            // Read before darkening, or the dull colour would be kept as the original. A channel
            // of 0.8 becomes 0.6 on the next line.
            _startColor = body.Color;
            body.Color = Color.Lerp(body.Color, Color.black, 0.25f);
        }
        if (_foamTool?.GetStartTransform() is { } foamStand) MoveHintStart(foamStand.Position);
        if (car.Animator is not null && !car.IsTemplate(VehicleNames.Helicopter))
        {
            // For a full sprite animation the separate pictures are hidden first and the animator
            // is switched on afterwards, so it shows even if it is one of those children.
            if (car.FullSpriteAnimation)
            {
                foreach (Transform child in car.Transform.Children) child.GameObject.SetActive(false);
                if (car.ColoredSR is not null) car.ColoredSR.Enabled = false;
            }
            car.Animator.GameObject.SetActive(true);
        }
        StartupAnimation(car, 4);
        car.PlayIdle();
        Progress = 0;
    }

    public override void PrepareStageAfterTransition(Action? OnTansitionEnded)
    {
        try
        {
            CarInfo car = Car!;
            // The greeting and the animation set-up are left to OnArrived, while the tool, the
            // foam and the dust are prepared without waiting for it.
            base.PrepareStageAfterTransition(OnArrived);
            _foamTool?.BringInTool();
            LayOutFoam();
            car.MakeCarDusty();
            if (car.IsTemplate(VehicleNames.Tram) && car.ColoredSR is not null)
                car.ColoredSR.Transform.SetParent(car.Transform, true);
        }
        catch (Exception)
        {
            // The preparation ends quietly at the failing step.
        }
    }

    private void OnArrived()
    {
        try
        {
            CarInfo? car = Car;
            if (car is null) return;
            // Greeted once it stands at the wash: during the ride in, the entrance sound and the music's change drown
            // the words. A missing clip is skipped.
            GreetWithName(WashPhrases[Rand.Range(0, WashPhrases.Length)], car);
            if (car.Animator is null) return;
            if (car.IsTemplate(VehicleNames.Helicopter) && car.FullSpriteAnimation)
            {
                var animator = car.Animator;
                StartCoroutine(CorCol.DelayAction(0.5f, () =>
                {
                    // Needs its own try: this runs half a second later, when the surrounding one
                    // has long been left.
                    try { animator.SetAnimation(0, "vert_static", true); }
                    catch (Exception) { }
                }));
            }
            // A time scale of zero holds the animation on its current frame.
            if (car.PauseAnimation) car.Animator.timeScale = 0f;
        }
        catch (Exception)
        {
            // A vehicle without a usable animation simply stays as drawn.
        }
    }

    private void LayOutFoam()
    {
        CarInfo car = Car!;
        PlacePoints(_foamPoints, FoamCount, car.FoamPositions, car, Vector3.Zero, _layFoam);
        ShowPointsAfter(_foamParent, 2.5f);
    }

    private Vector3 LayFoam(FoamPoint p)
    {
        // Size, picture and a shift of up to 0.2 units are drawn per point, so the foam looks
        // uneven; the returned vector is that shift.
        p.SetVisuals(Rand.Range(1.3f, 1.55f), Pick(_foamSprites));
        return new Vector3(Rand.InsideUnitCircle * 0.2f, 0f);
    }

    private void OnFoamHit(WashStep step)
    {
        // Capped at the pool size: with 400 positions only 312 count, and the 291st hit ends a
        // step.
        int n = FoamCount;
        switch (CurrentStep)
        {
            case WashStep.Foam:
                // Progress moves in steps of a third and not with each hit; it is set even when
                // the hit belongs to another step and is then ignored.
                Progress = 0;
                if (step != WashStep.Foam) return;
                _foamPlaced++;
                HintController.RestartHint();
                if ((float)_foamPlaced / n > _completionThreshold) FinishFoaming();
                break;
            case WashStep.Brush:
                Progress = 33;
                if (step != WashStep.Brush) return;
                _foamCleaned++;
                HintController.RestartHint();
                if ((float)_foamCleaned / n > _completionThreshold) FinishBrushing();
                break;
            case WashStep.Water:
                Progress = 66;
                if (step != WashStep.Water) return;
                _soapCleaned++;
                HintController.RestartHint();
                if ((float)_soapCleaned / n > _completionThreshold) FinishRinsing();
                break;
        }
    }

    private void FinishFoaming()
    {
        if (_brushTool is not null)
        {
            _brushTool.GameObject.SetActive(true);
            _brushTool.BringInTool();
        }
        // Set before the missing foam is added below, so a Foam hit reported from there would not
        // count towards the brushing.
        CurrentStep = WashStep.Brush;
        if (Car?.ColoredSR is { } body)
        {
            Color from = body.Color;
            Color to = _startColor;
            // Both colours are captured beforehand, so the fade runs from a fixed start and does
            // not feed on its own results.
            StartCoroutine(CorCol.LerpValue01(0.25f, p => body.Color = Color.Lerp(from, to, p), null));
        }
        StartCoroutine(CorCol.DelayAction(0.5f, () =>
        {
            // Hint 0 is used again for the rinse, so its start already moves to the water stand
            // while hint 1 plays for the brush.
            MoveHintStartToWaterStand();
            if (_hintInfos.Length > 1) HintController.StartPlayingHint(_hintInfos[1]);
            _foamTool?.DiscardTool(true);
        }));
        int n = FoamCount;
        for (int i = 0; i < n && i < _foamPoints.Length; i++)
        {
            // Foaming ends above 93 %, so a few points can still be bare; they are filled here so
            // that the brush finds foam on them too. With 30 points that is up to two.
            if (!_foamPoints[i].StageCompletion[FoamPoint.Foamed]) _foamPoints[i].CreateFoam();
        }
    }

    private void FinishBrushing()
    {
        if (Car?.ColoredSR is { } body)
        {
            SpriteRenderer[] dirt = ChildSprites(body);
            if (dirt.Length > 0)
            {
                // The first sprite's alpha is the start value for the whole group: from 0.8 it is
                // 0.4 halfway and 0 at the end.
                float c0 = dirt[0].Color.A;
                StartCoroutine(CorCol.LerpValue01(0.5f, f =>
                {
                    float a = c0 - c0 * Mathf.Clamp01(f);
                    foreach (SpriteRenderer sr in dirt)
                    {
                        // The fade lasts half a second, and a sprite may be destroyed in that
                        // time.
                        if (sr.Alive()) sr.Color = sr.Color.WithAlpha(a);
                    }
                }, null));
            }
        }
        _waterTool?.BringInTool();
        CurrentStep = WashStep.Water;
        StartCoroutine(CorCol.DelayAction(0.5f, () =>
        {
            MoveHintStartToWaterStand();
            if (_hintInfos.Length > 0) HintController.StartPlayingHint(_hintInfos[0]);
            _brushTool?.DiscardTool(true);
        }));
    }

    private static SpriteRenderer[] ChildSprites(SpriteRenderer body)
    {
        var list = new List<SpriteRenderer>();
        // The search includes the body itself, which is left out below so that only what lies on
        // it fades; true brings in inactive children as well.
        foreach (SpriteRenderer sr in body.GetComponentsInChildren<SpriteRenderer>(true))
        {
            if (sr != body) list.Add(sr);
        }
        return list.ToArray();
    }

    private void MoveHintStartToWaterStand()
    {
        if (_waterTool?.GetStartTransform() is { } waterStand) MoveHintStart(waterStand.Position);
    }

    /// <summary>Moves hint 0's start pose, and the start of its path with it, so the hand starts at that tool.</summary>
    private void MoveHintStart(Vector3 world)
    {
        if (_hintInfos.Length == 0) return;
        HintAnimationInfo hint = _hintInfos[0];
        if (hint.StartTransform is { } start) start.Position = world;
        // The path's points are local to it, so the world position is converted first; a path
        // without points is left alone.
        if (hint.PathSpline is { ControlPointCount: > 0 } path)
            path.SetControlPoint(0, path.Transform.InverseTransformPoint(world));
    }

    private void FinishRinsing()
    {
        if (!_firstWash) Car?.SetSparkleStatus(true);
        // OnFoamHit has no case for this step, so late hits no longer change the counters or
        // Progress.
        CurrentStep = WashStep.Finished;
        StartCoroutine(CorCol.DelayAction(0.5f, FinishingSweep));
    }

    private void FinishingSweep()
    {
        _waterTool?.DiscardTool(true);
        // Fading the foam and moving the light start together; the fade is over after a quarter of
        // a second, the light after one.
        StartCoroutine(CorCol.LerpValue01(0.25f, _ =>
        {
            // Goes over the whole pool, not just the points in play, so none is left visible.
            foreach (FoamPoint p in _foamPoints) p.ChangeColor(0.25f, FoamPoint.ClearCol);
        }, () =>
        {
            foreach (FoamPoint p in _foamPoints) p.GameObject.SetActive(false);
        }));
        if (_lightRayTrans is null)
        {
            // Without a light the finish must still be reached, so the arrival is called directly.
            SweepArrived();
            return;
        }
        Transform ray = _lightRayTrans;
        ray.GameObject.SetActive(true);
        Vector3 from = new(-10f, -0.75f, ray.LocalPosition.Z);
        Vector3 to = new(12f, -0.75f, ray.LocalPosition.Z);
        ray.LocalPosition = from;
        StartCoroutine(CorCol.LerpValue01(1f, p =>
        {
            float k = CurveCol.Instance is { } curves ? curves.EaseInOut.Evaluate(p) : p;
            // The clamp holds the light between its two ends even if the curve goes beyond 0 or 1.
            ray.LocalPosition = Vector3.Lerp(from, to, Mathf.Clamp01(k));
        }, SweepArrived));
    }

    private void SweepArrived()
    {
        Progress = 100;
        // Calls the override below, which plays the celebration first; the stage is not yet
        // reported as done here.
        CompleteStageExecution();
        Car?.SparklePs?.Play();
        _lightRayTrans?.GameObject.SetActive(false);
    }

    public override void CompleteStageExecution()
    {
        BeginCelebration();
        HintController.StopHints();
        AudioController.PlaySoundEffect(_stageStartSound, 0.75f, true);
        AudioController.PlayLoop(_stageLoopSound);
        // A second stop on purpose, as the finish is authored; stopping twice is harmless.
        HintController.StopHints();
        CarInfo car = Car!;
        Cheer(car, _celebrationSound);
        // The base method is handed over, not this override, which would start the celebration a
        // second time.
        SendOff(car, _celebrationPs, AudioController.PlayCongratulationVoice, _driveAwayTime, _driveAwayDistance, _mainAnimCurve,
            _wheelSpinningSpeed, base.CompleteStageExecution, hideBody: true);
    }
}
