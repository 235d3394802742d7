/*
 * Runs a puzzle in which copies of the vehicle's marked parts are dragged from a column onto their
 * outlined originals. StartStageExecution clears the old column and arms the hint;
 * PrepareStageAfterTransition then builds one piece per marked part and gives it
 * CheckStageComplete as its callback. That method works out progress from the number of children
 * the column still holds, closes the gaps, and after the last piece hands over to AnimateCar,
 * which passes base.CompleteStageExecution on as the final step. The fields _setHint and
 * _puzzlesCount and the container's children carry the state between these steps.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Curves;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Tweening;
using LittleWheels.Game.Audio;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Stages.Assembly;

/// <summary>
/// Vehicle puzzle: every marked part of the vehicle waits as a black outline while its copy hangs in a column
/// beside it; the column closes up after each placed piece, and the finished vehicle drives off.
/// </summary>
public class PuzzleStage : BaseStageController
{
    public SpriteRenderer? BG;
    internal SceneObject? _blackBG;
    public Transform? CarPartsContainer;
    internal float _driveAwayTime = 3f;
    internal float _driveAwayDistance = 24f;
    internal float _wheelSpinningSpeed = 1000f;
    internal Material? _hightlighted;
    internal AnimationCurve _mainAnimCurve = AnimationCurve.Linear(0, 0, 1, 1);
    internal ParticleSystem[] _celebrationPs = Array.Empty<ParticleSystem>();
    internal AudioClip? _celebrationSound;
    /// <summary>
    /// Holds the NotRecorded marker until the first run stores where the container stands; later
    /// runs put the container back there.
    /// </summary>
    internal Vector3 _containerStartPosition = NotRecorded;
    internal float _partsDistance = 3f;
    /// <summary>
    /// True while the hint still has to be aimed: set at the start and after a placement, cleared
    /// by the first piece that aims it.
    /// </summary>
    internal bool _setHint;
    internal bool _prepared;
    internal int _puzzlesCount;

    public const string Greeting = "Assemble special vehicles";
    private static readonly string[] Greetings = { Greeting };
    private static readonly Vector3 NotRecorded = new(999f, 0f, 0f);

    /// <summary>The dimming layer's colour behind the column.</summary>
    public static readonly Color DimmedColor = new(1f, 1f, 1f, 0.8666667f);

    /// <summary>Pieces are picked up over at least this area, whatever their picture.</summary>
    public static readonly Vector2 MinPickArea = new(4f, 2.5f);

    /// <summary>A piece is picked up a little beyond its picture, so a small finger off the edge still takes it.</summary>
    public const float PickMargin = 0.5f;

    public const string PickSound = "Sounds/drag_start";
    public const string PlacedSound = "Sounds/chimes_magic";
    public const string MissSound = "Sounds/fail";

    [NonSerialized] private Action? _checkStageComplete;

    protected override void OnEnable()
    {
        // The first enabling only sets the flag, so the greeting is spoken from the second
        // enabling onwards.
        if (_prepared) SayOneOf(Greetings);
        _prepared = true;
    }

    public override void StartStageExecution()
    {
        if (CarPartsContainer is not null)
        {
            // Removal waits for the end of the frame, so the list of children stands still meanwhile.
            for (int i = 0; i < CarPartsContainer.ChildCount; i++) SceneObject.Destroy(CarPartsContainer.GetChild(i).GameObject);
        }
        CarInfo car = Car!;
        Transform body = car.Transform;
        // Starts at 90 % of the normal size, for example 1.8 for an OriginalScale of 2, so the
        // bounce has something to grow into.
        body.LocalScale = Vector3.One * (0.9f * car.OriginalScale);
        body.TweenScale(car.OriginalScale, 0.3f).SetEase(Ease.OutBounce).Pooled();

        if (CarPartsContainer is not null)
        {
            if (_containerStartPosition == NotRecorded) _containerStartPosition = CarPartsContainer.Position;
            else CarPartsContainer.Position = _containerStartPosition;
        }
        if (_hintInfos.Length > 0) HintController.StartPlayingHint(_hintInfos[0]);
        // Has to be set before the pieces are built, because the building loop aims the hint only
        // while this is true.
        _setHint = true;
        if (BG is not null) BG.sprite = Resources.Load<Sprite>(CarBackdrop.PathOf(car.CarType));
        if (car.IsTemplate(VehicleNames.Boat)) body.LocalPosition = new Vector3(body.LocalPosition.X, 2f, 0f);
        if (_blackBG?.GetComponent<SpriteRenderer>() is { } dim) dim.TweenColor(DimmedColor, 0.2f).Pooled();
        car.HideTillGame?.SetActive(false);
        Progress = 0;
    }

    public override void PrepareStageAfterTransition(Action? OnTansitionEnded)
    {
        if (_elevatorTrans is not null)
        {
            Vector3 p = _elevatorTrans.LocalPosition;
            // The elevator goes straight to its work place, ahead of the loop, because the loop
            // reads the targets' world positions.
            _elevatorTrans.LocalPosition = new Vector3(_elevatorWorkPosition, p.Y, 0f);
            _elevatorStartPosition = _elevatorTrans.Position;
        }

        _puzzlesCount = 0;
        CarInfo car = Car!;
        // Only components are added to the vehicle's parts here, so its list of children stands still.
        Transform body = car.Transform;
        for (int d = 0; d < body.ChildCount; d++)
        {
            SceneObject child = body.GetChild(d).GameObject;
            if (child.GetComponent<DraggablePartSize>() is not { } marker) continue;
            _puzzlesCount++;
            SpriteRenderer? sprite = child.GetComponent<SpriteRenderer>();
            // The collider and the drag component go onto the original before it is copied, so the
            // copy gets both. The checks keep a repeated run from adding them twice.
            if (child.GetComponent<BoxCollider2D>() is null) child.AddComponent<BoxCollider2D>();
            CarDraggableParts target = child.GetComponent<CarDraggableParts>() ?? child.AddComponent<CarDraggableParts>();

            CarDraggableParts piece = SceneObject.Instantiate(target, CarPartsContainer);
            piece.Init(target.Transform.Position, target, _checkStageComplete ??= CheckStageComplete, null);
            Transform t = piece.Transform;
            t.LocalPosition = new Vector3(0f, -_partsDistance * d, 0f);
            piece.OnDragScale = Vector3.One * marker.OnDragSize;
            piece.HightlightParent = true;
            SpriteRenderer? pieceSprite = piece.GetComponent<SpriteRenderer>();
            if (pieceSprite is not null && _hightlighted is not null) pieceSprite.sharedMaterial = _hightlighted;

            // The piece pops up from 60 % of its size. StartScale is therefore set from the marker
            // and not read from the transform, which is still small at this moment.
            t.LocalScale = Vector3.One * (0.6f * marker.Size);
            t.TweenScale(marker.Size, 0.2f).SetEase(Ease.OutBack).Pooled();
            piece.SetState(true);
            piece.SetStartPosition();
            piece.StartScale = Vector3.One * marker.Size;

            piece.StartDragSound = Resources.Load<AudioClip>(PickSound);
            piece.SuccDragSound = Resources.Load<AudioClip>(PlacedSound);
            piece.FailDragSound = Resources.Load<AudioClip>(MissSound);

            BoxCollider2D? box = piece.GetComponent<BoxCollider2D>();
            if (box is not null)
            {
                piece.Collider = box;
                // The margin is added first and the minimum applied afterwards, per axis: a 5 by 1
                // box grows to 5.5 by 1.5 and ends as 5.5 by 2.5.
                Vector2 grown = box.Size + new Vector2(PickMargin, PickMargin);
                box.Size = new Vector2(MathF.Max(grown.X, MinPickArea.X), MathF.Max(grown.Y, MinPickArea.Y));
            }

            // Comes after the copying, so the piece is copied from the part as it looked before it
            // became an outline.
            target.SetOutlined(true);

            // The original's renderer is looked up, not the piece's: WheelsSRs lists the vehicle's
            // own renderers, and a fresh copy would not be found there.
            if (sprite is not null && car.InterchangeableWheels && Array.IndexOf(car.WheelsSRs, sprite) >= 0)
            {
                piece.Parent = car;
                piece.IsWheel = true;
            }

            // Only the first piece built aims the hint, from its slot to its target; clearing the
            // flag keeps the later ones from moving it.
            if (_setHint)
            {
                if (_hintInfos.Length > 0) SetHintEnds(_hintInfos[0], t.Position, piece.TargetPosition);
                _setHint = false;
            }
        }
    }

    /// <summary>Called by every piece as it is placed; the placed piece is still a child of the holder then.</summary>
    public void CheckStageComplete()
    {
        if (CarPartsContainer is null) return;
        _setHint = true;
        // The piece just placed is still counted. With four pieces the first call sees 4 children,
        // so 3 remain and Progress becomes (4 - 3) * 100 / 4 = 25.
        int children = CarPartsContainer.ChildCount;
        // Whole numbers only, so four pieces give exactly 25, 50 and 75.
        Progress = _puzzlesCount > 0 ? (_puzzlesCount - (children - 1)) * 100 / _puzzlesCount : 0;

        // Counts only the pieces still to be placed, so the slots close up without gaps: at a
        // distance of 3 they lie at 0, -3, -6 and so on.
        int k = 0;
        foreach (Transform child in CarPartsContainer.Children)
        {
            if (child.GetComponent<CarDraggableParts>() is not { } piece || piece.DragCompleted) continue;
            Vector3 slot = new(0f, -_partsDistance * k, 0f);
            piece.SetStartPosition(slot);
            piece.Transform.TweenLocalMoveY(slot.Y, 0.5f).OnComplete(() =>
            {
                // Several pieces slide at once; the first to arrive takes the hint and clears the
                // flag. The Alive check covers a piece destroyed during the half second of
                // sliding.
                if (!_setHint || !piece.Alive()) return;
                if (_hintInfos.Length > 0) SetHintEnd(_hintInfos[0], piece.TargetPosition);
                _setHint = false;
            }).Pooled();
            k++;
        }

        // A single child is the piece just placed, so nothing is left to do in the column and the
        // finish begins.
        if (children > 1) return;
        Progress = 100;
        BeginCelebration();
        HintController.StopHints();
        AudioController.PlaySoundEffect(_stageStartSound, 0.75f, true);
        AudioController.PlayLoop(_stageLoopSound);
        AnimateCar();
    }

    private void AnimateCar()
    {
        HintController.StopHints();
        CarInfo car = Car!;
        Cheer(car, _celebrationSound);
        if (_blackBG?.GetComponent<SpriteRenderer>() is { } dim) dim.TweenFade(0f, 0.4f).Pooled();
        car.HideTillGame?.SetActive(true);
        // The stage is completed by the callback handed over here, so nothing after this call may
        // assume that the drive-away has ended.
        SendOff(car, _celebrationPs, () => SpeakCarName(car), _driveAwayTime, _driveAwayDistance, _mainAnimCurve, _wheelSpinningSpeed,
            base.CompleteStageExecution);
    }
}
