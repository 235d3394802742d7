/*
 * Moves a draggable tool through its cycle: Init puts it at the return point, BringInTool glides
 * it to the start point and arms it, and DiscardTool glides it away. While _active is set, the
 * touch polling in BaseDraggable calls OnDragStart and OnControlRelease. The effect shows as soon
 * as the tool is grabbed, while the collider and work sound follow after CarTool.ColliderDelay.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Timing;
using LittleWheels.Game.Audio;
using LittleWheels.Game.Core;

namespace LittleWheels.Game.Interaction;

/// <summary>The older, simpler tool: no hose, no chatter, no start sound; its effect is a scene object switched on and off.</summary>
public class CarWashTool : BaseDraggable
{
    internal Transform? _startPoint;
    internal Transform? _returnPoint;
    internal SceneObject? _visualEffectParent;
    internal Collider2D? _toolCollider;
    internal bool _returnOnRelease = true;
    internal AudioClip? _workSound;
    private Routine? _delayCor;
    private Routine? _returnCor;

    public void Init()
    {
        if (_returnPoint is not null) Transform.Position = _returnPoint.Position;
        SetWorkingCollider(false);
        _visualEffectParent?.SetActive(false);
        _active = false;
    }

    /// <summary>
    /// The base method is not called, so neither StartDragSound nor OnDrag fires here;
    /// BaseDraggable.Update sets IsDragging itself after this returns.
    /// </summary>
    public override void OnDragStart()
    {
        _visualEffectParent?.SetActive(true);
        StopCoroutine(_delayCor);
        // A return glide left running would keep writing the position against the finger.
        StopCoroutine(_returnCor);
        _returnCor = null;
        _delayCor = StartCoroutine(CorCol.DelayAction(CarTool.ColliderDelay, () =>
        {
            SetWorkingCollider(true);
            if (_workSound is not null) AudioController.PlayLoop(_workSound);
        }));
    }

    public override void OnControlRelease(Vector3 position)
    {
        if (_returnOnRelease) ReturnTool();
        else _visualEffectParent?.SetActive(false);
        // Cancels a switch-on still pending: a grab released after 0.1 s never reaches the 0.25 s
        // at which the collider would come on.
        StopCoroutine(_delayCor);
        _delayCor = StartCoroutine(CorCol.DelayAction(CarTool.ColliderDelay, () =>
        {
            SetWorkingCollider(false);
            AudioController.StopLoop();
        }));
    }

    public void ReturnTool()
    {
        _visualEffectParent?.SetActive(false);
        SetWorkingCollider(false);
        AudioController.StopLoop();
        StopCoroutine(_returnCor);
        _returnCor = StartCoroutine(Glide(_startPoint, CarTool.ReturnTime, null));
    }

    public void BringInTool()
    {
        _visualEffectParent?.SetActive(false);
        // The tool ignores touches until it arrives, since _active is set only then.
        StartCoroutine(Glide(_startPoint, CarTool.BringInTime, () => _active = true));
    }

    /// <summary>Glides off to the parking place and stays visible there.</summary>
    public void DiscardTool()
    {
        _active = false;
        _visualEffectParent?.SetActive(false);
        SetWorkingCollider(false);
        AudioController.StopLoop();
        StopCoroutine(_returnCor);
        _returnCor = StartCoroutine(Glide(_returnPoint, CarTool.DiscardTime, null));
    }

    private void SetWorkingCollider(bool on)
    {
        if (_toolCollider is not null) _toolCollider.Enabled = on;
    }

    private System.Collections.IEnumerator Glide(Transform? target, float duration, Action? onArrived)
    {
        // The starting position is read once, but the target is read at each step, so a moving
        // target is followed.
        Vector3 from = Transform.Position;
        return CorCol.LerpValue01(duration, t =>
        {
            if (target is not null) Transform.Position = Vector3.Lerp(from, target.Position, CarTool.Blend(t));
        }, onArrived);
    }
}
