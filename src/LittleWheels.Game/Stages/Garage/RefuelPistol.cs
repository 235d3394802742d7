using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Tweening;
using LittleWheels.Game.Interaction;

namespace LittleWheels.Game.Stages.Garage;

/// <summary>The fuel pistol: hangs on the pump, is dragged to the tank and snaps in when its spout is close enough.</summary>
public class RefuelPistol : BaseDraggable
{
    public float PartsSnapDistance = 2f;
    internal HoseRenderer? _hose;
    internal Transform? _startPosition;
    internal Transform? _pistolHandle;
    internal Transform? _returnPoint;
    internal SceneObject? _holeSprite;
    internal Action? _completeDragExecution;
    internal Vector3 _targetPosition;
    internal Action? _onDragStart;
    /// <summary>
    /// How far down the pistol's pictures and its hose's line go while it hangs on the pump for the next vehicle:
    /// the vehicle rides in past the pump in front of them, not under them.
    /// </summary>
    internal int _waitingDrop;

    [NonSerialized] private SpriteRenderer[]? _pictures;
    [NonSerialized] private bool _waiting;

    [NonSerialized] private Action? _onSnapped;
    [NonSerialized] private Action? _onArrived;

    protected override void Awake()
    {
        base.Awake();
        _onSnapped = () => _holeSprite?.SetActive(true);
        _onArrived = () =>
        {
            if (_playChatter) PlayChatter();
        };
    }

    public void Init(Vector3 targetPosition, Action? completeStageExecution, Action? onDragStart)
    {
        SetWaiting(false);
        _targetPosition = targetPosition;
        _completeDragExecution = completeStageExecution;
        _onDragStart = onDragStart;
        _hose?.SetState(true);
        Tween.KillTweensOf(Transform);
        if (_startPosition is not null) Transform.TweenMove(_startPosition.Position, 0.5f).OnComplete(_onArrived);
        _active = true;
        _holeSprite?.SetActive(false);
    }

    public void Hide()
    {
        SetWaiting(true);
        Tween.KillTweensOf(Transform);
        if (_returnPoint is not null) Transform.TweenMove(_returnPoint.Position, 0.6f);
        _holeSprite?.SetActive(false);
    }

    public override void OnDragStart()
    {
        _onDragStart?.Invoke();
        if (_playChatter) StopChatter();
        // Picked up while gliding back: the pistol stays in the hand.
        Tween.KillTweensOf(Transform);
        base.OnDragStart();
    }

    public override void OnControlRelease(Vector3 position)
    {
        Vector3 handle = _pistolHandle is not null ? _pistolHandle.Position : Transform.Position;
        var target = new Vector2(_targetPosition.X, _targetPosition.Y);
        float distance = Vector2.Distance(new Vector2(handle.X, handle.Y), target);
        // The finger let go where the hint's hand points, on the inlet, counts as well as the spout put there.
        Vector3 finger = position - _delta;
        bool fingerOnInlet = Vector2.Distance(new Vector2(finger.X, finger.Y), target) < PartsSnapDistance;
        if (distance < PartsSnapDistance || fingerOnInlet)
        {
            _completeDragExecution?.Invoke();
            Vector3 seated = _targetPosition + (Transform.Position - handle);
            Transform.TweenLocalMove(ToLocal(seated), 0.1f).SetEase(Ease.OutExpo).OnComplete(_onSnapped);
            return;
        }
        Vector3 home = _startPosition is not null ? _startPosition.Position : Transform.Position;
        Transform.TweenLocalMove(ToLocal(home), 0.4f).SetEase(Ease.InOutSine);
    }

    /// <summary>Puts the pistol and its hose behind the vehicles (waiting) or back over them (in use).</summary>
    internal void SetWaiting(bool waiting)
    {
        if (waiting == _waiting || _waitingDrop == 0) return;
        _waiting = waiting;
        int shift = waiting ? -_waitingDrop : _waitingDrop;
        _pictures ??= GameObject.GetComponentsInChildren<SpriteRenderer>(true);
        foreach (SpriteRenderer sr in _pictures) sr.SortingOrder += shift;
        if (_hose?._line is { } line) line.SortingOrder += shift;
    }

    public bool IsWaiting => _waiting;

    // The pistol may sit under a moved stage, so world targets are turned into its parent's frame.
    private Vector3 ToLocal(Vector3 world) => Transform.Parent is { } p ? p.InverseTransformPoint(world) : world;
}
