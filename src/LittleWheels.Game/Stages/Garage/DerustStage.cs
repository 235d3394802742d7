using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Timing;
using LittleWheels.Game.Audio;
using LittleWheels.Game.Core;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Interaction;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Stages.Garage;

/// <summary>Unscrew every wheel bolt, sand the rust off the body, then the vehicle is lifted out.</summary>
public class DerustStage : BaseStageController
{
    internal CarTool? _screwTool;
    internal CarTool? _sanderTool;
    internal AudioClip? _screwToolSound;
    /// <summary>
    /// Share of the patches in play that must be exceeded, not just reached, to finish the stage.
    /// </summary>
    internal float _completionThreshold = 0.85f;
    internal Sprite[] _rustSprites = Array.Empty<Sprite>();
    internal RustPoint? _rustPointPrefab;
    internal Transform? _rustParent;
    internal RemovableWheel? _removableWheelPrefab;
    internal RustPoint[] _rustPoints = Array.Empty<RustPoint>();
    internal bool _stageComplete;
    public const int PooledRustNum = 64;
    internal RemovableWheel[] _removableWheels = Array.Empty<RemovableWheel>();
    internal TriggerEnterProxy[] _boltColliders = Array.Empty<TriggerEnterProxy>();
    /// <summary>
    /// Filled in bolt id order, so entry k belongs to _boltColliders[k]; it must be emptied before
    /// new wheels are built.
    /// </summary>
    internal List<SpriteRenderer> _boltSrs = new();
    internal int _removedBoltCount;
    internal int _cleanedCount;
    /// <summary>
    /// Holds one pulse routine per bolt, not per wheel, indexed by bolt id.
    /// </summary>
    internal Routine?[] _wheelTintCors = Array.Empty<Routine?>();
    internal Routine? _colCor;
    /// <summary>
    /// True while RemoveBolt ignores further hits.
    /// </summary>
    internal bool _removalOnCd;

    public const float RemovalCooldown = 0.25f;
    public static readonly Color BoltPink = Color.Lerp(Color.white, Color.red, 0.5f);

    // Built once, so a vehicle turn allocates no callbacks for the pool.
    [NonSerialized] private Action? _onDerusted;
    [NonSerialized] private Action? _onStay;
    [NonSerialized] private Action<int>? _onBolt;
    [NonSerialized] private Action<bool>? _onScrewDrag;
    [NonSerialized] private Func<RustPoint, Vector3>? _layRust;

    // Positions beyond the pool are left out, so that such a vehicle can still be finished.
    private int RustCount => Car is { PaintPositions: { } p } ? Math.Min(p.Length, _rustPoints.Length) : 0;

    protected override void Awake()
    {
        _onDerusted = OnDerusted;
        _onStay = OnStay;
        _onBolt = RemoveBolt;
        _onScrewDrag = OnScrewDragStart;
        _layRust = LayRust;
        _rustPoints = Pool(_rustPointPrefab!, _rustParent, PooledRustNum);
    }

    /// <summary>
    /// The list of old bolts must be cleared before SetWheelRemovalStage appends the new ones, and
    /// the counters must be zero before any trigger can report.
    /// </summary>
    public override void StartStageExecution()
    {
        base.StartStageExecution();
        ShowBackButton(right: false);

        // RemoveBolt leaves the faded bolt objects in place, so those of the previous vehicle are
        // destroyed here.
        foreach (SpriteRenderer sr in _boltSrs)
        {
            if (sr.Alive()) SceneObject.Destroy(sr.GameObject);
        }
        _boltSrs.Clear();

        _screwTool?.Init(_onScrewDrag);
        _sanderTool?.Init();

        _removedBoltCount = 0;
        _cleanedCount = 0;
        _stageComplete = false;
        // A cooldown cut short by leaving the stage would otherwise lock the bolts for good.
        _removalOnCd = false;

        CarInfo car = Car!;
        PointsInPlay(car, car.PaintPositions, _rustPoints.Length, "paint positions", "the rust pool");
        if (_rustParent is not null)
        {
            // The rust hangs under the vehicle so that it moves with it; CompleteStageExecution
            // takes it back.
            _rustParent.SetParent(car.Transform, true);
            _rustParent.LocalPosition = Vector3.Zero;
        }
        SetRust();
        SetWheelRemovalStage();

        foreach (SpriteRenderer w in car.WheelsSRs)
        {
            if (w is not null) w.Enabled = false;
        }
        // Every vehicle arrives rusty, so the first clean patch does not jump the colour.
        if (car.ColoredSR is not null && CarConfig is not null) car.ColoredSR.Color = CarConfig.RustColor;
    }

    public void SetRust()
    {
        CarInfo car = Car!;
        PlacePoints(_rustPoints, RustCount, car.PaintPositions, car, car.Transform.LocalPosition, _layRust);
        // The previous completion switched the rust root off, so it has to be switched on again.
        _rustParent?.GameObject.SetActive(true);
    }

    /// <summary>
    /// PlacePoints receives this as a cached delegate. Random size, angle and sprite keep the
    /// pooled patches from looking alike, and Init connects each patch to the counter and the
    /// sander's particles.
    /// </summary>
    private Vector3 LayRust(RustPoint p)
    {
        p.SetVisuals(Rand.Range(1f, 1.35f), Rand.Range(0f, 360f), Pick(_rustSprites));
        p.Init(_onDerusted, _onStay);
        return Vector3.Zero;
    }

    /// <summary>
    /// How much the stand-in wheel must grow or shrink to cover the vehicle's own wheel picture: a helicopter's small
    /// landing wheels get a small stand-in instead of a car wheel.
    /// </summary>
    private static float FitToWheel(SpriteRenderer own, RemovableWheel standIn)
    {
        Vector2 ownSize = own.sprite?.Size ?? Vector2.Zero;
        Vector2 standInSize = standIn.GetComponent<SpriteRenderer>()?.sprite?.Size ?? Vector2.Zero;
        // A missing sprite counts as size zero; the scale then stays unchanged and nothing is
        // divided by zero.
        if (ownSize.X <= 0f || standInSize.X <= 0f) return 1f;
        return ownSize.X / standInSize.X;
    }

    public void SetWheelRemovalStage()
    {
        if (_screwTool is not null) _screwTool.BringInTool();
        _sanderTool?.GameObject.SetActive(false);

        CarInfo car = Car!;
        SpriteRenderer[] wheels = car.WheelsSRs;
        int boltsPerWheel = _removableWheelPrefab?.BoltColliders.Length ?? 0;
        _removableWheels = new RemovableWheel[_removableWheelPrefab is null ? 0 : wheels.Length];
        _boltColliders = new TriggerEnterProxy[_removableWheels.Length * boltsPerWheel];
        for (int i = 0; i < _removableWheels.Length; i++)
        {
            Transform w = wheels[i].Transform;
            RemovableWheel wheel = SceneObject.Instantiate(_removableWheelPrefab!, w.Position, Quaternion.Identity, car.Transform);
            wheel.Transform.LocalScale = w.LocalScale * FitToWheel(wheels[i], wheel);
            _removableWheels[i] = wheel;
            for (int j = 0; j < boltsPerWheel; j++)
            {
                // Ids run on from wheel to wheel: with 4 bolts per wheel, bolt 1 of wheel 2 gets 2
                // * 4 + 1 = 9. RemoveBolt receives this id back.
                int id = i * boltsPerWheel + j;
                TriggerEnterProxy bolt = wheel.BoltColliders[j];
                _boltColliders[id] = bolt;
                bolt.Init(id, _onBolt);
                _boltSrs.Add(bolt.GetComponent<SpriteRenderer>()!);
            }
        }
        _wheelTintCors = new Routine?[_boltColliders.Length];
    }

    /// <summary>
    /// Moves the hint ends to where the tools and the first wheel really are, since vehicles
    /// differ. Hint 0 belongs to the screw tool and hint 1 to the sander.
    /// </summary>
    public override void PrepareStageAfterTransition(Action? OnTansitionEnded)
    {
        base.PrepareStageAfterTransition(null);
        if (_hintInfos.Length > 0 && _screwTool?.GetStartTransform() is { } screwStand && Car is { WheelsSRs.Length: > 0 } car)
        {
            // The vehicle is still riding in: aim at where its first wheel will stand.
            Vector3 arrival = Vector3.Zero;
            // Adds the distance the elevator still has to travel: with a work position of 0 and
            // the elevator at -12, the target shifts by 12.
            if (_elevatorTrans is not null) arrival.X = _elevatorWorkPosition - _elevatorTrans.LocalPosition.X;
            Vector3 wheel = car.WheelsSRs[0].Transform.Position + arrival + new Vector3(0f, 1f, 0f);
            SetHintEnds(_hintInfos[0], screwStand.Position, wheel);
        }
        if (_hintInfos.Length > 1 && _sanderTool?.GetStartTransform() is { } sanderStand && _hintInfos[1].EndTransform is { } end)
            SetHintEnds(_hintInfos[1], sanderStand.Position, end.Position);
    }

    /// <summary>
    /// While the screw tool is held, the remaining bolts pulse pink; letting go turns them white.
    /// Old pulses are stopped first in both cases, as two routines on one bolt would fight over its
    /// colour.
    /// </summary>
    public void OnScrewDragStart(bool start)
    {
        HintController.RestartHint();
        for (int k = 0; k < _wheelTintCors.Length; k++)
        {
            StopCoroutine(_wheelTintCors[k]);
            _wheelTintCors[k] = null;
        }
        if (start)
        {
            for (int k = 0; k < _boltColliders.Length && k < _boltSrs.Count; k++)
            {
                // A removed bolt has lost its trigger, so it is skipped and stays faded out.
                if (!_boltColliders[k].Alive() || !_boltSrs[k].Alive()) continue;
                SpriteRenderer sr = _boltSrs[k];
                // PingPong folds the value back at 1, so 0.75 and 1.25 both give 0.75 before
                // easing and the tint swings to pink and back.
                _wheelTintCors[k] = StartCoroutine(CorCol.IncrementValue(0.5f, v =>
                    sr.Color = Color.Lerp(Color.white, BoltPink, EaseInOutAt(Mathf.PingPong(v, 1f))), null));
            }
        }
        else
        {
            foreach (SpriteRenderer sr in _boltSrs)
            {
                if (sr.Alive()) sr.Color = Color.white;
            }
        }
    }

    /// <summary>
    /// Takes off the bolt with this id and counts it; the last one also swaps the wheel pictures
    /// and starts the sanding phase.
    /// </summary>
    public void RemoveBolt(int id)
    {
        // A hit during the cooldown is dropped, not queued, so a tool touching two bolts at once
        // removes one.
        if (_removalOnCd) return;
        HintController.RestartHint();
        _removalOnCd = true;
        StartCoroutine(CorCol.DelayAction(RemovalCooldown, () => _removalOnCd = false));

        _screwTool?.PlayParticleBurst(50);
        AudioController.PlaySoundEffect(_screwToolSound, 1f, true);

        // Only the trigger component is destroyed; its object must survive for the renderer to
        // fade out below.
        if (id >= 0 && id < _boltColliders.Length && _boltColliders[id].Alive()) SceneObject.Destroy(_boltColliders[id]);
        SpriteRenderer? bolt = id >= 0 && id < _boltSrs.Count ? _boltSrs[id] : null;
        // The pulse has to end before the fade begins, because both write the bolt's colour.
        if (id >= 0 && id < _wheelTintCors.Length)
        {
            StopCoroutine(_wheelTintCors[id]);
            _wheelTintCors[id] = null;
        }
        if (bolt is not null) bolt.Color = Color.white;

        _removedBoltCount++;
        // With 2 wheels of 4 bolts this holds on the eighth removal. The count only grows during a
        // stage, so the block runs once.
        if (_removedBoltCount == _boltColliders.Length)
        {
            Sprite? holder = CarConfig?.CarHolderSprite;
            CarInfo car = Car!;
            for (int i = 0; i < _removableWheels.Length; i++)
            {
                SpriteRenderer? pic = _removableWheels[i].GetComponent<SpriteRenderer>();
                SpriteRenderer? own = i < car.WheelsSRs.Length ? car.WheelsSRs[i] : null;
                if (pic is null) continue;
                // The sprite is exchanged while the picture is fully transparent: 0.4 s out, swap
                // to the holder, 0.25 s in.
                StartCoroutine(CorCol.LerpValue01(0.4f, p => pic.Color = Color.Lerp(Color.white, Clear, SlowInAt(p)), () =>
                {
                    pic.sprite = holder;
                    if (own.Alive()) own!.sprite = holder;
                    StartCoroutine(CorCol.LerpValue01(0.25f, p => pic.Color = Color.Lerp(Clear, Color.white, EaseInOutAt(p)), null));
                }));
            }
            // Does not wait for the wheel fades, so the sander comes in while they run.
            SetDerustStage();
        }

        if (bolt is not null)
        {
            StartCoroutine(CorCol.LerpValue01(0.4f, p =>
            {
                // A new stage start can destroy the bolt during the fade, hence the check on every
                // step.
                if (bolt.Alive()) bolt.Color = Color.Lerp(Color.white, Clear, SlowInAt(p));
            }, () =>
            {
                if (bolt.Alive()) bolt.Enabled = false;
            }));
        }
    }

    /// <summary>
    /// The sander was switched off by SetWheelRemovalStage, so it is activated before it is brought
    /// in.
    /// </summary>
    public void SetDerustStage()
    {
        if (_hintInfos.Length > 1) HintController.StartPlayingHint(_hintInfos[1]);
        _screwTool?.DiscardTool(true);
        if (_sanderTool is not null)
        {
            _sanderTool.GameObject.SetActive(true);
            _sanderTool.BringInTool();
        }
    }

    public void OnStay() => _sanderTool?.PlayParticleBurst(10);

    /// <summary>
    /// Each report from a rust patch raises the count, moves the body colour towards clean and
    /// tests for the end of the stage.
    /// </summary>
    public void OnDerusted()
    {
        // Patches that report after completion must not start the celebration and lift again.
        if (_stageComplete) return;
        HintController.RestartHint();
        _cleanedCount++;
        // The new tint starts from the colour shown now, so stopping the old one midway causes no
        // jump.
        StopCoroutine(_colCor);
        _colCor = null;
        int n = RustCount;
        if (Car?.ColoredSR is { } body && CarConfig is { } config)
        {
            Color from = body.Color;
            // Dividing by the threshold share makes the body fully clean when the stage ends. With
            // 64 patches at 0.85 the divisor is 54.4: 27 cleaned give about 0.5, and 55 are
            // clamped to 1.
            Color to = Color.Lerp(config.RustColor, config.CleanColor, Mathf.Clamp01(_cleanedCount / (_completionThreshold * n)));
            _colCor = StartCoroutine(CorCol.LerpValue01(0.25f, p => body.Color = Color.Lerp(from, to, p), null));
        }
        // With 64 patches, 54 give 0.844 and the stage goes on; 55 give 0.859 and finish it.
        if ((float)_cleanedCount / n > _completionThreshold)
        {
            CompleteStageExecution();
            _stageComplete = true;
        }
    }

    /// <summary>
    /// Fades the rust and starts the lift together. The base method is left to Lifted, so the stage
    /// is not reported complete while the vehicle is still rising.
    /// </summary>
    public override void CompleteStageExecution()
    {
        BeginCelebration();
        HintController.StopHints();
        _sanderTool?.DiscardTool(true);
        UiController.Instance?.SetOverlayState(false);
        AudioController.PlaySoundEffect(_stageStartSound, 0.75f, true);
        AudioController.PlayLoop(_stageLoopSound);

        int n = RustCount;
        StartCoroutine(CorCol.LerpValue01(0.25f, p =>
        {
            for (int i = 0; i < n; i++)
            {
                RustPoint r = _rustPoints[i];
                r.Sr!.Color = Color.Lerp(r.CurrentColor, Clear, p);
            }
        }, () =>
        {
            if (_rustParent is null) return;
            _rustParent.GameObject.SetActive(false);
            // Back under the stage, so the pool does not stay attached to the departing vehicle.
            _rustParent.SetParent(Transform, true);
        }));

        LiftElevator(3f, Lifted);
    }

    /// <summary>
    /// Runs when the elevator is done; the vehicle loses its rusted status before the base
    /// completion runs.
    /// </summary>
    private void Lifted()
    {
        Car?.SetRustedStatus(false);
        base.CompleteStageExecution();
    }

    /// <summary>
    /// White with zero alpha, so a blend from white changes only the opacity.
    /// </summary>
    private static readonly Color Clear = new(1f, 1f, 1f, 0f);

    /// <summary>The shared curves at the clamped progress; without them in the scene, linear.</summary>
    private static float EaseInOutAt(float p) => CurveCol.Instance is { } c ? c.EaseInOut.Evaluate(Mathf.Clamp01(p)) : Mathf.Clamp01(p);

    private static float SlowInAt(float p) => CurveCol.Instance is { } c ? c.SlowIn.Evaluate(Mathf.Clamp01(p)) : Mathf.Clamp01(p);

}
