using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Curves;
using LittleWheels.Engine.Input;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Timing;
using LittleWheels.Engine.Tweening;
using LittleWheels.Game.Audio;
using LittleWheels.Game.Core;

namespace LittleWheels.Game.Stages.Garage;

/// <summary>The fuel pump head: fades in, pulses to invite a press, and answers each press with its lever, bellows and fill.</summary>
public class PumpBehaviour : Component
{
    public const string FillProgressProperty = "_FillProgress";
    /// <summary>Lever angle of a press; with the bellows it locks the pump for 0.7 s.</summary>
    public const float LeverPressAngle = 19f;

    internal Transform? _pumpTop;
    internal Transform? _pumpMiddle;
    internal Ease _ease;
    internal AnimationCurve _fuelPumpCurve = AnimationCurve.Linear(0, 0, 1, 1);
    internal Material? _fuelPumpMaterial;
    internal AudioClip? _onClickSound;
    internal AudioClip? _gasOnTubeSound;
    internal float _scaleMultiplayer = 1.1f;
    internal float _duration = 0.5f;
    internal Ease _chatterEase;
    internal Transform? _hose;
    /// <summary>What one press adds to the fill window, which shows 0 as empty and 1 as full; the stage sets it from its press count.</summary>
    internal float _fillPerPress = 0.125f;
    internal bool _active;
    internal bool _cooldowning;
    private Camera? _mainCam;
    public Collider2D? Collider;
    internal Action? _onPumping;
    internal Vector3 _startScale;
    private int _fillProgressHash;

    // The pending start of the pulsing, so that a press before it keeps the pump still.
    [NonSerialized] private Routine? _pulseStart;
    [NonSerialized] private Action? _pumpBack;
    [NonSerialized] private Action? _leverUp;

    protected override void Awake()
    {
        Collider ??= GetComponent<Collider2D>();
        _mainCam = Camera.Main;
        _fillProgressHash = Shader.PropertyToID(FillProgressProperty);
        _pumpBack = PumpBack;
        _leverUp = () => _cooldowning = false;
    }

    protected override void Start() => _startScale = Transform.LocalScale;

    public void SetState(bool active) => _active = active;

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        Camera? cam = _mainCam.Alive() ? _mainCam : (_mainCam = Camera.Main);
        if (cam is null || Collider is null) return;
        Vector3 world = cam.ScreenToWorldPoint(Input.MousePosition);
        if (!Collider.OverlapPoint(new Vector2(world.X, world.Y))) return;
        if (_active && !_cooldowning) Pump();
    }

    public void Init(Action? onPumping)
    {
        _onPumping = onPumping;
        // A press animation cut short by a tween kill elsewhere would otherwise keep the pump locked for good.
        _cooldowning = false;
        if (_pumpTop is not null) _pumpTop.LocalRotation = Quaternion.Identity;
        if (_pumpMiddle is not null) _pumpMiddle.LocalScale = _pumpMiddle.LocalScale with { Y = 1f };

        _hose?.SetParent(Transform, true);
        foreach (SpriteRenderer sr in GetComponentsInChildren<SpriteRenderer>(true))
        {
            Tween.KillTweensOf(sr);
            sr.TweenFade(1f, 1f);
        }
        _hose?.SetParent(null, true);

        Tween.KillTweensOf(Transform);
        if (_startScale == Vector3.Zero) _startScale = Transform.LocalScale;
        Transform.LocalScale = _startScale;
        StopCoroutine(_pulseStart);
        _pulseStart = StartCoroutine(CorCol.DelayAction(1f, () =>
        {
            _pulseStart = null;
            Transform.TweenScale(_startScale * _scaleMultiplayer, _duration).SetEase(_chatterEase).SetLoops(-1, LoopType.Yoyo);
        }));
    }

    public void Pump()
    {
        Tween.KillAll();
        StopCoroutine(_pulseStart);
        _pulseStart = null;
        // The kill may have cut the fade-in short; a pump that takes presses is fully shown.
        SetAlpha(1f);

        Transform.TweenScale(_startScale, 0.3f).SetEase(_chatterEase);
        _onPumping?.Invoke();
        _pumpTop?.TweenLocalRotate(new Vector3(0f, 0f, LeverPressAngle), 0.35f).SetEase(_ease).OnComplete(_pumpBack);
        _pumpMiddle?.TweenScaleY(0.5f, 0.3f).SetEase(_ease);
        _cooldowning = true;

        if (_fuelPumpMaterial is { } material)
        {
            float s = material.GetFloat(_fillProgressHash);
            AnimationCurve curve = _fuelPumpCurve;
            int id = _fillProgressHash;
            float e = Math.Min(1f, s + _fillPerPress);
            StartCoroutine(CorCol.LerpValue01(0.5f, t => material.SetFloat(id, Mathf.Lerp(s, e, curve.Evaluate(t))), null));
        }

        AudioController.PlaySoundEffect(_onClickSound, 1f, true);
        AudioController.PlaySoundEffect(_gasOnTubeSound, 0.4f, true);
    }

    /// <summary>Empties the fill window for the next vehicle.</summary>
    public void ResetFill() => _fuelPumpMaterial?.SetFloat(FillProgressProperty, 0f);

    public void PumpBack()
    {
        _pumpTop?.TweenLocalRotate(Vector3.Zero, 0.35f).SetEase(_ease);
        if (_pumpMiddle is not null) _pumpMiddle.TweenScaleY(1f, 0.35f).SetEase(_ease).OnComplete(_leverUp);
        else _cooldowning = false;
    }

    public void Hide(bool slowly)
    {
        _hose?.SetParent(Transform, true);
        foreach (SpriteRenderer sr in GetComponentsInChildren<SpriteRenderer>(true))
        {
            // A fade still running the other way would undo this one.
            Tween.KillTweensOf(sr);
            if (slowly) sr.TweenFade(0f, 1f);
            else sr.Color = sr.Color.WithAlpha(0f);
        }
    }

    private void SetAlpha(float a)
    {
        foreach (SpriteRenderer sr in GetComponentsInChildren<SpriteRenderer>(true)) sr.Color = sr.Color.WithAlpha(a);
        if (_hose is not null)
        {
            foreach (SpriteRenderer sr in _hose.GetComponentsInChildren<SpriteRenderer>(true)) sr.Color = sr.Color.WithAlpha(a);
        }
    }
}
