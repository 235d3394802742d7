using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Tweening;
using LittleWheels.Game.Content;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Interaction;

namespace LittleWheels.Game.Stages.Assembly;

/// <summary>A person the child carries to a vehicle: only their own vehicle takes them.</summary>
public class DraggableDriver : BaseDraggable
{
    /// <summary>Where the test point sits above the release point: a figure is held by its middle, not its feet.</summary>
    public static readonly Vector3 DropLift = new(0f, 1f, 0f);

    internal Transform? _parent;
    [NonSerialized] internal Action? _completeStageExecution;
    [NonSerialized] internal Action? _onDragStart;
    internal Vector3 _startPosition;

    /// <summary>The person's own vehicle.</summary>
    public Transform? Parent => _parent;

    public void Init(Transform? parent, Action? completeStageExecution, Action? onDragStart)
    {
        _parent = parent;
        _completeStageExecution = completeStageExecution;
        _onDragStart = onDragStart;
    }

    public void SetStartPosition() => _startPosition = Transform.LocalPosition;

    public override void OnDragStart()
    {
        base.OnDragStart();
        _onDragStart?.Invoke();
        HintController.RestartHint();
    }

    public override void OnControlRelease(Vector3 position)
    {
        base.OnControlRelease(position);
        HintController.RestartHint();
        TryConnect(position);
    }

    /// <summary>A cancelled touch sends the person back to their place in the row.</summary>
    protected override void OnDragCancelled()
    {
        OnDrag?.Invoke(false);
        Transform.TweenLocalMove(_startPosition, 0.3f).SetEase(Ease.OutExpo).Pooled();
    }

    /// <summary>Seats the person when the point just above <paramref name="position"/> lies on one of their vehicle's pictures.</summary>
    public bool TryConnect(Vector3 position)
    {
        if (!IsOverOwnVehicle(position))
        {
            OnMiss?.Invoke(0);
            Transform.TweenLocalMove(_startPosition, 0.3f).SetEase(Ease.OutExpo).Pooled();
            return false;
        }
        OnSuccess?.Invoke(0, 0);
        Connected = true;
        Transform vehicle = _parent!;
        SharedContent.Sparkle(vehicle.Position + new Vector3(0f, 1f, 0f));
        SceneObject.Destroy(GameObject);
        _completeStageExecution?.Invoke();
        Vector3 s = vehicle.LocalScale;
        vehicle.LocalScale = new Vector3(s.X, s.Y - 0.1f, s.Z);
        vehicle.TweenScaleY(s.Y, 0.5f).SetEase(Ease.OutBounce).Pooled();
        return true;
    }

    public bool IsOverOwnVehicle(Vector3 position)
    {
        if (!_parent.Alive()) return false;
        Vector3 p = position + DropLift;
        var point = new Vector2(p.X, p.Y);
        List<SpriteRenderer> pictures = _pictures ??= new List<SpriteRenderer>();
        _parent!.GameObject.GetComponentsInChildren(pictures);
        bool over = false;
        foreach (SpriteRenderer sr in pictures)
        {
            if (sr.Enabled && sr.GameObject.ActiveInHierarchy && sr.sprite is not null && sr.Bounds.Contains2D(point))
            {
                over = true;
                break;
            }
        }
        pictures.Clear();
        return over;
    }

    // One list for every release on this thread: the test runs to its end before another can start.
    [ThreadStatic] private static List<SpriteRenderer>? _pictures;
}
