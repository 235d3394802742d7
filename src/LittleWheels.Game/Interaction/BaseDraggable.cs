using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Input;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Tweening;

namespace LittleWheels.Game.Interaction;

/// <summary>Anything the child moves with a finger: polls touch 0, picks itself up on its own collider, follows it.</summary>
public class BaseDraggable : Component
{
    public bool _restrictToX;
    public bool _noEventsTriggered;
    public AudioClip? StartDragSound;
    public AudioClip? SuccDragSound;
    public AudioClip? FailDragSound;
    public Action<bool>? OnDrag;
    public Action<int, int>? OnSuccess;
    public Action<int>? OnMiss;
    public Collider2D? Collider;
    public bool IsDragging { get; set; }
    public bool Connected;
    public bool _active;
    protected Camera? _mainCam;
    public bool _playChatter;
    public float _height = 1f;
    public float _duration = 1f;
    public float _rotation = 10f;
    public Ease _ease;
    public ChatterType _chatterType = ChatterType.Position;
    protected Vector3 _delta;

    public void SetState(bool active) => _active = active;

    public void PlayChatter() => throw new NotImplementedException();

    public void StopChatter() => throw new NotImplementedException();

    public virtual void OnDragStart() => throw new NotImplementedException();

    public virtual void OnControlRelease(Vector3 position) => throw new NotImplementedException();
}
