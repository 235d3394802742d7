using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Rendering;
using LittleWheels.Game.Content;
using LittleWheels.Game.Interaction;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Stages.Assembly;

/// <summary>
/// A piece dropped onto its place on a vehicle, and that place itself (shown outlined until its piece arrives).
/// The record and its set-up operations; the drop onto the target belongs to the assembly stages.
/// </summary>
public class CarDraggableParts : BaseDraggable
{
    public float PartsSnapDistance = 2f;
    public CarInfo? Parent;
    public bool ScaleOnDrag = true;
    public bool HightlightParent;
    public Vector3 OnDragScale = Vector3.One;
    public bool DragCompleted;
    public Vector3 StartScale = Vector3.One;
    public bool IsWheel;
    public Vector3 TargetPosition = new(9999f, 0f, 0f);
    private Vector3 _startPosition;
    private CarDraggableParts? _parent;
    private Action? _completeDragExecution;
    private Action? _onDragStart;
    private Color _startColor;
    private Material? _startMaterial;
    public Vector3 HightlightOffset;

    public void Init(Vector3 targetPosition, CarDraggableParts? parent, Action? completeStageExecution, Action? onDragStart)
    {
        TargetPosition = targetPosition;
        _parent = parent;
        _completeDragExecution = completeStageExecution;
        _onDragStart = onDragStart;
    }

    public void SetOutlined(bool outlined)
    {
        SpriteRenderer? sr = GetComponent<SpriteRenderer>();
        if (sr is null) return;
        if (outlined)
        {
            _startColor = sr.color;
            _startMaterial = sr.sharedMaterial;
            sr.color = Color.black;
            sr.sharedMaterial = Resources.Load<Material>(SharedContent.OutlinedMaterial);
        }
        else
        {
            sr.color = _startColor;
            sr.sharedMaterial = _startMaterial;
        }
    }

    public void SetStartPosition()
    {
        _startPosition = transform.localPosition;
        StartScale = transform.localScale;
    }

    public void SetStartPosition(Vector3 newPosition) => _startPosition = newPosition;

    public CarInfo? GetParent() => _parent is null ? null : _parent.GetComponent<CarInfo>();

    /// <summary>Where the piece glides back to after a miss.</summary>
    internal Vector3 StartPosition => _startPosition;

    internal Action? CompleteDragExecution => _completeDragExecution;

    internal Action? DragStartCallback => _onDragStart;
}
