#pragma warning disable CS0169, CS0414 // skeleton: filled in next
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Timing;

namespace LittleWheels.Game.Interaction;

/// <summary>A garage tool: parked, brought to its stand, held over the vehicle with a delayed working collider, returned.</summary>
public class CarTool : BaseDraggable
{
    public HoseRenderer? _hose;
    public Transform? _startPoint;
    public Transform? _returnPoint;
    public ParticleSystem? _visualEffectParentPs;
    public ParticleSystem? _highlightPs;
    public ParticleSystem[] _visualEffecPs = Array.Empty<ParticleSystem>();
    public bool _continiousPs;
    public Collider2D? _toolCollider;
    public bool _returnOnRelease = true;
    public AudioClip? _workSound;
    private Routine? _delayCor;
    private Routine? _returnCor;
    private Routine? _bringIn;

    public void Init() => throw new NotImplementedException();

    public void Init(Action<bool>? onDragStart) => throw new NotImplementedException();

    public void ResetTool() => throw new NotImplementedException();

    public void BringInTool() => throw new NotImplementedException();

    public void ReturnTool() => throw new NotImplementedException();

    public void DiscardTool(bool slowly) => throw new NotImplementedException();

    public Transform? GetStartTransform() => _startPoint;

    public void PlayParticles() => throw new NotImplementedException();

    public void StopParticles() => throw new NotImplementedException();

    public void PlayParticleBurst(int emitNum) => throw new NotImplementedException();

    public override void OnDragStart() => throw new NotImplementedException();

    public override void OnControlRelease(Vector3 position) => throw new NotImplementedException();
}
