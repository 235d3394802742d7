using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Tweening;
using LittleWheels.Game.Audio;
using LittleWheels.Game.Content;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Interaction;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Stages.Assembly;

/// <summary>
/// A piece dropped onto its place on a vehicle, and that place itself (shown outlined until its piece arrives).
/// A piece let go close enough to a free place is placed there; otherwise it glides back.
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

    public const string DragStartSound = "Sounds/drag_start";
    public const string MissSound = "Sounds/fail";
    public const string PlacedSound = "Sounds/chimes_magic";
    public const int DraggedOrder = 1001;
    public const int RestingOrder = 1000;

    /// <summary>The target's outline pulses to this grey while its piece is carried.</summary>
    public static readonly Color PulseColor = new(0.5f, 0.5f, 0.5f, 1f);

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
            _startColor = sr.Color;
            _startMaterial = sr.sharedMaterial;
            sr.Color = Color.black;
            sr.sharedMaterial = Resources.Load<Material>(SharedContent.OutlinedMaterial);
        }
        else
        {
            sr.Color = _startColor;
            sr.sharedMaterial = _startMaterial;
        }
    }

    public void SetStartPosition()
    {
        _startPosition = Transform.LocalPosition;
        StartScale = Transform.LocalScale;
    }

    public void SetStartPosition(Vector3 newPosition) => _startPosition = newPosition;

    public CarInfo? GetParent() => _parent is null ? null : _parent.GetComponent<CarInfo>();

    /// <summary>Where the piece glides back to after a miss.</summary>
    internal Vector3 StartPosition => _startPosition;

    /// <summary>The place the piece is aimed at now (a wheel piece re-aims at every drag start).</summary>
    public CarDraggableParts? Target => _parent;

    [NonSerialized] private bool _released;

    protected override void Update()
    {
        bool carried = IsDragging;
        _released = false;
        base.Update();
        // A touch that is cancelled or vanishes ends the drag without a release: the piece still goes home.
        if (carried && !IsDragging && !_released && this.Alive()) LetGo();
    }

    public override void OnDragStart()
    {
        base.OnDragStart();
        if (IsWheel) SetParent();
        Play(DragStartSound);
        _onDragStart?.Invoke();
        HintController.RestartHint();
        if (ScaleOnDrag) Transform.TweenScale(OnDragScale, 0.5f).Pooled();
        try
        {
            if (HightlightParent && TargetSprite() is { } target)
            {
                target.TweenColor(PulseColor, 0.3f).SetLoops(-1, LoopType.Yoyo).Pooled();
            }
            Sprite().SortingOrder = DraggedOrder;
        }
        catch (Exception e)
        {
            Log.Warning($"Piece '{GameObject.name}' could not be highlighted: {e.Message}");
        }
    }

    public override void OnControlRelease(Vector3 pos)
    {
        // Only the pulse this piece started ends here: stopping every tween of the game would also freeze a
        // conveyor that is still sliding in (half off screen) and any piece still gliding back to its slot.
        _released = true;
        if (HightlightParent && TargetSprite() is { } target) Tween.KillTweensOf(target);
        base.OnControlRelease(pos);
        HintController.RestartHint();
        try
        {
            TryCompletePuzzle(pos);
        }
        catch (Exception)
        {
            // A failed placement leaves the piece where it is; the next drag tries again.
        }
        EndCarry();
    }

    /// <summary>The drag ended without a release: no placement, the piece glides home.</summary>
    private void LetGo()
    {
        if (HightlightParent && TargetSprite() is { } target) Tween.KillTweensOf(target);
        OnDrag?.Invoke(false);
        Miss();
        EndCarry();
    }

    private void EndCarry()
    {
        if (ScaleOnDrag) Transform.TweenScale(StartScale, 0.5f).Pooled();
        try
        {
            Sprite().SortingOrder = RestingOrder;
        }
        catch (Exception e)
        {
            Log.Warning($"Piece '{GameObject.name}' could not be put back in its drawing order: {e.Message}");
        }
    }

    /// <summary>Aims a wheel piece at a free wheel place of its vehicle; the last free one in the list wins.</summary>
    private void SetParent()
    {
        try
        {
            foreach (SpriteRenderer wheel in Parent!.WheelsSRs)
            {
                CarDraggableParts? place = wheel.GetComponent<CarDraggableParts>();
                if (place is not null && !place.Connected) _parent = place;
            }
        }
        catch (Exception)
        {
            // Without a free place the piece keeps its target.
        }
    }

    /// <summary>Places the piece on its target or, for a wheel, on the first wheel place in reach; glides back otherwise.</summary>
    public void TryCompletePuzzle(Vector3 pos)
    {
        bool placed = false;
        if (_parent.Alive() && PlaneDistance(pos, _parent!.Transform.Position) < PartsSnapDistance && !_parent.Connected)
        {
            CompletePuzzle();
            placed = true;
        }
        else if (IsWheel && Parent is not null)
        {
            foreach (SpriteRenderer wheel in Parent.WheelsSRs)
            {
                if (PlaneDistance(pos, wheel.Transform.Position) >= PartsSnapDistance) continue;
                CarDraggableParts? place = wheel.GetComponent<CarDraggableParts>();
                if (place is null || place.Connected) break;
                _parent = place;
                CompletePuzzle();
                placed = true;
                break;
            }
        }
        if (!placed) Miss();
    }

    private void Miss()
    {
        Transform.TweenLocalMove(_startPosition, 0.3f).SetEase(Ease.OutExpo).Pooled();
        Play(MissSound);
        if (HightlightParent && TargetSprite() is { } target) target.Color = Color.black;
    }

    private void CompletePuzzle()
    {
        CarDraggableParts target = _parent!;
        target.SetOutlined(false);
        target.SetState(false);
        target.Connected = true;
        SharedContent.Sparkle(target.Transform.Position + HightlightOffset);
        SceneObject.Destroy(GameObject);
        DragCompleted = true;
        _completeDragExecution?.Invoke();
        Play(PlacedSound);
    }

    private static float PlaneDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));

    private SpriteRenderer Sprite() => GetComponent<SpriteRenderer>() ?? throw new InvalidOperationException("no sprite");

    private SpriteRenderer? TargetSprite() => _parent.Alive() ? _parent!.GetComponent<SpriteRenderer>() : null;

    private static void Play(string sound) => AudioController.PlaySoundEffect(Resources.Load<AudioClip>(sound), 1f, true);
}
