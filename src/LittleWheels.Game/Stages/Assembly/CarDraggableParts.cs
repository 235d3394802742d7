#pragma warning disable CS0169, CS0414 // skeleton: filled in next
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Rendering;
using LittleWheels.Game.Interaction;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Stages.Assembly;

/// <summary>A piece dropped onto its place on a vehicle, and that place itself (shown outlined until its piece arrives).</summary>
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
}
