using System.Collections;
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Timing;
using LittleWheels.Game.Audio;
using LittleWheels.Game.Core;

namespace LittleWheels.Game.Interaction;

/// <summary>A garage tool: parked, brought to its stand, held over the vehicle with a delayed working collider, returned.</summary>
public class CarTool : BaseDraggable
{
    public const float BringInTime = 0.66f;
    public const float ReturnTime = 1f;
    public const float DiscardTime = 0.66f;
    /// <summary>The working collider follows a grab or a release this much later, so a quick tap never works.</summary>
    public const float ColliderDelay = 0.25f;

    internal HoseRenderer? _hose;
    internal Transform? _startPoint;
    internal Transform? _returnPoint;
    /// <summary>The working effect (spray, dust, sparks) that shows while the tool works.</summary>
    internal ParticleSystem? _visualEffectParentPs;
    internal ParticleSystem? _highlightPs;
    /// <summary>Emitters that burst when the tool hits something (a rust patch, a bolt).</summary>
    internal ParticleSystem[] _visualEffecPs = Array.Empty<ParticleSystem>();
    /// <summary>True: the working effect runs exactly while the tool is held (its object switched on and off); false: it is an emitter stopped and started, for bursts.</summary>
    internal bool _continiousPs;
    internal Collider2D? _toolCollider;
    internal bool _returnOnRelease = true;
    internal AudioClip? _workSound;
    private Routine? _delayCor;
    private Routine? _returnCor;
    private Routine? _bringIn;

    public void Init()
    {
        ResetTool();
        StopCoroutine(_bringIn);
        _bringIn = null;
        StopChatter();
    }

    public void Init(Action<bool>? onDragStart)
    {
        // Stages call this for every vehicle; removing first keeps one subscription, not one per vehicle.
        OnDrag -= onDragStart;
        OnDrag += onDragStart;
        SetWorkingCollider(false);
        Init();
    }

    public void ResetTool()
    {
        GameObject.SetActive(true);
        if (_returnPoint is not null) Transform.Position = _returnPoint.Position;
        SetWorkingCollider(false);
        AudioController.StopLoop();
        EffectOff();
        _active = false;
        _hose?.SetState(false);
    }

    public void BringInTool()
    {
        GameObject.SetActive(true);
        SetWorkingCollider(false);
        _hose?.SetState(true);
        StopCoroutine(_bringIn);
        _bringIn = StartCoroutine(Glide(_startPoint, BringInTime, () =>
        {
            _active = true;
            if (_highlightPs is not null) _highlightPs.Play();
            if (_playChatter) PlayChatter();
        }));
    }

    public void ReturnTool()
    {
        _hose?.SetState(true);
        EffectOff();
        SetWorkingCollider(false);
        AudioController.StopLoop();
        StopCoroutine(_returnCor);
        _returnCor = StartCoroutine(Glide(_startPoint, ReturnTime, null));
    }

    public void DiscardTool(bool slowly)
    {
        _active = false;
        AudioController.StopLoop();
        SetWorkingCollider(false);
        if (_playChatter) StopChatter();
        StopCoroutine(_returnCor);
        _returnCor = null;
        Vector3 from = Transform.Position;

        if (slowly)
        {
            StartCoroutine(CorCol.DelayAction(DiscardTime, () =>
            {
                EffectOff();
                _returnCor = StartCoroutine(Glide(from, _returnPoint, DiscardTime, Park));
            }));
        }
        else
        {
            EffectOff();
            if (_returnPoint is not null) Transform.Position = _returnPoint.Position;
            Park();
        }
    }

    public Transform? GetStartTransform() => _startPoint;

    public void PlayParticles()
    {
        if (_visualEffectParentPs is not null && !_visualEffectParentPs.IsPlaying) _visualEffectParentPs.Play();
    }

    public void StopParticles()
    {
        if (_visualEffectParentPs is not null && _visualEffectParentPs.IsPlaying) _visualEffectParentPs.Stop();
    }

    public void PlayParticleBurst(int emitNum)
    {
        foreach (ParticleSystem ps in _visualEffecPs)
        {
            if (ps is not null) ps.Emit(emitNum);
        }
    }

    public override void OnDragStart()
    {
        base.OnDragStart();
        if (_continiousPs) _visualEffectParentPs?.GameObject.SetActive(true);
        // A tool grabbed while gliding back stays in the hand.
        StopCoroutine(_delayCor);
        StopCoroutine(_returnCor);
        _returnCor = null;
        _delayCor = StartCoroutine(CorCol.DelayAction(ColliderDelay, () =>
        {
            SetWorkingCollider(true);
            if (_workSound is not null) AudioController.PlayLoop(_workSound);
        }));
        StopChatter();
    }

    public override void OnControlRelease(Vector3 position)
    {
        base.OnControlRelease(position);
        if (_returnOnRelease) ReturnTool();
        else if (_continiousPs) _visualEffectParentPs?.GameObject.SetActive(false);
        StopCoroutine(_delayCor);
        _delayCor = StartCoroutine(CorCol.DelayAction(ColliderDelay, () =>
        {
            SetWorkingCollider(false);
            AudioController.StopLoop();
        }));
    }

    private void Park()
    {
        GameObject.SetActive(false);
        _hose?.SetState(false);
        IsDragging = false;
    }

    private void SetWorkingCollider(bool on)
    {
        if (_toolCollider is not null) _toolCollider.Enabled = on;
    }

    /// <summary>With a continuous effect the emitter's object is switched; otherwise the emitter is stopped.</summary>
    private void EffectOff()
    {
        if (_visualEffectParentPs is null) return;
        if (_continiousPs) _visualEffectParentPs.GameObject.SetActive(false);
        else _visualEffectParentPs.Stop();
    }

    private IEnumerator Glide(Transform? target, float duration, Action? onArrived) =>
        Glide(Transform.Position, target, duration, onArrived);

    private IEnumerator Glide(Vector3 from, Transform? target, float duration, Action? onArrived) =>
        CorCol.LerpValue01(duration, t =>
        {
            if (target is not null) Transform.Position = Vector3.Lerp(from, target.Position, Blend(t));
        }, onArrived);

    internal static float Blend(float t)
    {
        float k = Mathf.Clamp01(t);
        return CurveCol.Instance is { } curves ? curves.EaseInOut.Evaluate(k) : k;
    }
}
