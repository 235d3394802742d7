#pragma warning disable CS0169, CS0414 // skeleton: filled in next
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Timing;

namespace LittleWheels.Game.Interaction;

/// <summary>The older, simpler tool: no hose, no chatter, no start sound; its effect is a scene object switched on and off.</summary>
public class CarWashTool : BaseDraggable
{
    public Transform? _startPoint;
    public Transform? _returnPoint;
    public SceneObject? _visualEffectParent;
    public Collider2D? _toolCollider;
    public bool _returnOnRelease = true;
    public AudioClip? _workSound;
    private Routine? _delayCor;
    private Routine? _returnCor;

    public void Init() => throw new NotImplementedException();

    public void ReturnTool() => throw new NotImplementedException();

    public void BringInTool() => throw new NotImplementedException();

    public void DiscardTool() => throw new NotImplementedException();

    public override void OnDragStart() => throw new NotImplementedException();

    public override void OnControlRelease(Vector3 position) => throw new NotImplementedException();
}
