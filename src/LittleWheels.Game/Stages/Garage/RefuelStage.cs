using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Curves;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Tweening;
using LittleWheels.Game.Audio;
using LittleWheels.Game.Core;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Interaction;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Stages.Garage;

/// <summary>Pistol into the tank, a fixed number of pump presses that turn the fuel needle, then the celebration and drive-away.</summary>
public class RefuelStage : BaseStageController
{
    internal float _driveAwayTime = 3f;
    internal float _driveAwayDistance = 24f;
    internal AnimationCurve _mainAnimCurve = AnimationCurve.Linear(0, 0, 1, 1);
    internal float _wheelSpinningSpeed = 1000f;
    internal ParticleSystem[] _celebrationPs = Array.Empty<ParticleSystem>();
    internal AudioClip? _celebrationSound;
    internal RefuelPistol? _refuelPistol;
    /// <summary>The pump's hose, which pulses on each press.</summary>
    public HoseRenderer? hose;
    internal PumpBehaviour? _pump;
    internal Transform? _refuelingProgressArrow;
    internal int _refuelingPumpSteps = 8;
    internal int _refuelingPumpCurrentStep;
    internal float _refuelingProgressArrowStartRotation;
    /// <summary>Every press so far, never reset; its parity gates the cheering phrases.</summary>
    internal int _h;
    /// <summary>Ease of the rising half of the vehicle's gulp on each press; <see cref="et2"/> the settling half.</summary>
    public Ease et1;
    public Ease et2;
    /// <summary>The picture of an open fuel inlet, put on each vehicle's tank so the child sees where the pistol goes.</summary>
    internal SceneObject? _inletTemplate;
    [NonSerialized] private SceneObject? _inlet;

    public const string PickUpSound = "Sounds/drag_start";
    public const string InTankSound = "Sounds/drag_success";

    private static readonly string[] RefuelPhrases = { "First we refuel the", "Refuel the" };
    private static readonly string[] PumpPhrases = { "Press the pump", "Pump up" };
    private static readonly string[] CheerPhrases = { "You're doing great!", "That's it", "Keep on" };

    // A flag rather than a zero angle, because 0 degrees is a valid rest angle.
    private bool _restRotationRecorded;

    [NonSerialized] private Action? _startNextStep;
    [NonSerialized] private Action? _pumpPressed;
    [NonSerialized] private Action? _pickedUp;

    protected override void Awake()
    {
        _startNextStep = StartNextStep;
        _pumpPressed = Pump;
        _pickedUp = () => AudioController.PlaySoundEffect(Resources.Load<AudioClip>(PickUpSound), 1f, true);
    }

    protected override void OnDisable()
    {
        _pump?.Hide(false);
        base.OnDisable();
    }

    public override void Init(Action? onCompleteStageExecution, CarInfo car, CarInfoConfig? carConfig)
    {
        base.Init(onCompleteStageExecution, car, carConfig);
        _refuelPistol?.StopChatter();
        _pump?.Hide(false);
        if (_pump is not null)
        {
            _pump._fillPerPress = 1f / Math.Max(1, _refuelingPumpSteps);
            _pump.ResetFill();
        }
        // The needle goes back to rest below, so a vehicle left half-refuelled must not shorten the next one's count.
        _refuelingPumpCurrentStep = 0;
        if (_refuelingProgressArrow is null) return;
        if (!_restRotationRecorded)
        {
            _refuelingProgressArrowStartRotation = SignedZ(_refuelingProgressArrow);
            _restRotationRecorded = true;
        }
        else
        {
            _refuelingProgressArrow.TweenLocalRotate(new Vector3(0f, 0f, _refuelingProgressArrowStartRotation), 1f).SetEase(Ease.Linear);
        }
    }

    public override void StartStageExecution()
    {
        base.StartStageExecution();
        CarInfo car = Car!;
        if (car.Animator is not null)
        {
            if (car.FullSpriteAnimation)
            {
                foreach (Transform child in car.Transform.Children.ToArray()) child.GameObject.SetActive(false);
            }
            var animator = car.Animator;
            animator.GameObject.SetActive(true);
            if (car.IsTemplate(VehicleNames.Helicopter))
                StartCoroutine(CorCol.DelayAction(0.5f, () => animator.SetAnimation(0, "vert_fly", true)));
        }
        ShowInlet(car);
        car.PlayIdle();
        StartupAnimation(car, 4);
        Progress = 0;
    }

    private void ShowInlet(CarInfo car)
    {
        if (_inletTemplate is null || car.RefuelingTank is not { } tank) return;
        // It rides on the vehicle and goes with it.
        Vector3 size = _inletTemplate.Transform.LocalScale;
        _inlet = SceneObject.Instantiate(_inletTemplate, tank);
        _inlet.Transform.LocalPosition = Vector3.Zero;
        _inlet.Transform.LocalRotation = Quaternion.Identity;
        _inlet.Transform.LocalScale = size;
        _inlet.SetActive(true);
    }

    public override void PrepareStageAfterTransition(Action? OnTansitionEnded)
    {
        _refuelPistol?.Hide();
        base.PrepareStageAfterTransition(OnArrived);
    }

    private void OnArrived()
    {
        CarInfo? car = Car;
        if (car is null) return;
        Vector3 tank = TankPosition(car);
        _refuelPistol?.Init(tank, _startNextStep, _pickedUp);

        if (car.Animator is { } animator)
        {
            if (car.IsTemplate(VehicleNames.Helicopter) && car.FullSpriteAnimation)
                StartCoroutine(CorCol.DelayAction(0.5f, () => animator.SetAnimation(0, "vert_static", true)));
            if (car.PauseAnimation) animator.timeScale = 0f;
        }

        GreetWithName(RefuelPhrases[Rand.Range(0, RefuelPhrases.Length)], car, overlap: 0.2f);

        MoveHintEnd(tank);
    }

    /// <summary>The tank in world space; a vehicle without one is refuelled at its pivot.</summary>
    private static Vector3 TankPosition(CarInfo car) => car.RefuelingTank is { } t ? t.Position : car.Transform.Position;

    /// <summary>Moves hint 0's end pose and the end of its path (with its inner handle) to the tank.</summary>
    private void MoveHintEnd(Vector3 world)
    {
        if (_hintInfos.Length == 0) return;
        HintAnimationInfo hint = _hintInfos[0];
        if (hint.EndTransform is { } end) end.Position = world;
        if (hint.PathSpline is not { ControlPointCount: > 1 } path) return;
        int last = path.ControlPointCount - 1;
        Vector3 local = path.Transform.InverseTransformPoint(world);
        Vector3 shift = local - path.GetControlPoint(last);
        if (last >= 2) path.SetControlPoint(last - 1, path.GetControlPoint(last - 1) + shift);
        path.SetControlPoint(last, local);
    }

    public void StartNextStep()
    {
        AudioController.PlaySoundEffect(VoiceOver.Phrase(PumpPhrases[Rand.Range(0, PumpPhrases.Length)]), 1f, false);
        AudioController.PlaySoundEffect(Resources.Load<AudioClip>(InTankSound), 1f, false);
        if (_pump is not null)
        {
            _pump.Init(_pumpPressed);
            _pump.SetState(true);
        }
        _refuelPistol?.SetState(false);
        if (_hintInfos.Length >= 2) HintController.StartPlayingHint(_hintInfos[1]);
        Progress = 50;
    }

    public void Pump()
    {
        if (_refuelingProgressArrow is { } arrow)
        {
            float step = 95 / Math.Max(1, _refuelingPumpSteps);
            arrow.TweenLocalRotate(new Vector3(0f, 0f, SignedZ(arrow) - step), 0.6f).SetEase(Ease.InOutBack);
        }
        _refuelingPumpCurrentStep++;
        hose?.AnimatePump(0.6f);

        CarInfo? car = Car;
        if (car is not null)
        {
            Transform body = car.Transform;
            Ease up = et1, down = et2;
            StartCoroutine(CorCol.DelayAction(0.4f, () =>
            {
                if (!body.Alive()) return;
                float y = body.LocalScale.Y;
                Tween.Sequence()
                    .Append(body.TweenScaleY(y + 0.04f, 0.1f).SetEase(up))
                    .Append(body.TweenScaleY(y, 0.2f).SetEase(down));
            }));
        }

        if (_refuelingPumpCurrentStep >= _refuelingPumpSteps)
        {
            BeginCelebration();
            StartCoroutine(CorCol.DelayAction(0.6f, CompleteStageExecution));
        }
        HintController.RestartHint();

        if (_h % 2 == 0 && Rand.Value < 0.7f
            && _refuelingPumpCurrentStep >= 2 && _refuelingPumpCurrentStep < _refuelingPumpSteps - 2)
        {
            AudioController.PlaySoundEffect(VoiceOver.Phrase(CheerPhrases[Rand.Range(0, CheerPhrases.Length)]), 0.7f, false);
        }
        _h++;
    }

    public override void CompleteStageExecution()
    {
        HintController.StopHints();
        _pump?.SetState(false);
        _refuelingPumpCurrentStep = 0;
        _pump?.Hide(true);
        _refuelPistol?.Hide();
        AudioController.PlaySoundEffect(_stageStartSound, 0.75f, true);
        AudioController.PlayLoop(_stageLoopSound);

        // A second stop on purpose, as the finish is authored; stopping twice is harmless.
        HintController.StopHints();
        AudioController.StopSoundEffects();
        CarInfo car = Car!;
        Cheer(car, _celebrationSound);
        SendOff(car, _celebrationPs, AudioController.PlayCongratulationVoice, _driveAwayTime, _driveAwayDistance, _mainAnimCurve,
            _wheelSpinningSpeed, base.CompleteStageExecution);
    }

    /// <summary>The local z angle in -180..180, so a needle authored at +44 reads as 44 and one past upright as negative.</summary>
    private static float SignedZ(Transform t)
    {
        float z = t.LocalEulerAngles.Z % 360f;
        if (z > 180f) z -= 360f;
        if (z <= -180f) z += 360f;
        return z;
    }
}
