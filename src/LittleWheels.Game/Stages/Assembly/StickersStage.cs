/*
 * Lets the child drag stickers from a paged belt onto places on the vehicle and ends the stage
 * once no place is bare. StartStageExecution resets the belt and flags;
 * PrepareStageAfterTransition slides the belt in and calls SetStickers, which collects the places,
 * shows placeholders and fills a page. Belt entries report back through OnStickerPlaced and
 * OnStickerMissed with an index into the whole sticker list, which is converted to a slot using
 * _curStickerPage. _targetPositions and _completedStickers share their indices. AnimateCar starts
 * a chain of delayed steps that runs through Sink and DriveAway to Finish.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Curves;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Tweening;
using LittleWheels.Game.Audio;
using LittleWheels.Game.Core;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Interaction;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Stages.Assembly;

/// <summary>
/// Stickers from the belt onto the vehicle's sticker places; when every place has one, the vehicle
/// celebrates, sinks a little and drives off to the right.
/// </summary>
public class StickersStage : BaseStageController
{
    internal Transform? _partsBelt;
    internal SpriteRenderer? _partsBeltBg;
    internal GaragePart? _garagePartPrefab;
    internal float _driveAwayTime = 3f;
    internal float _driveAwayDistance = 24f;
    internal float _wheelSpinningSpeed = 1000f;
    internal AnimationCurve _mainAnimCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    internal int _showStickerNum = 4;
    internal Transform? _downArrow;
    internal ColliderButton? _upButton;
    internal ColliderButton? _downButton;
    internal List<ParticleSystem> _celebrationPs = new();
    internal AudioClip? _celebrationSound;
    internal Vector3 _origScale = Vector3.One;
    /// <summary>
    /// Sticker ids count through all pages, so this must match the page on the belt or ids are
    /// turned into the wrong slots.
    /// </summary>
    internal int _curStickerPage;
    internal int _maxWheelPage;
    internal GaragePart?[] _draggableParts = Array.Empty<GaragePart?>();
    /// <summary>
    /// One flag per entry of _targetPositions, in the same order; the stage is finished when no
    /// false is left.
    /// </summary>
    internal bool[] _completedStickers = Array.Empty<bool>();
    internal List<Transform> _targetPositions = new();
    internal Vector3 _beltTopCenter;
    internal float _screenCenterY;

    public const string Greeting = "Let's decorate the";

    public const float BeltPadding = 0.5f;
    public const float BeltScaleCap = 3.25f;
    public const float ExtraSlotDepth = 0.15f;

    /// <summary>Local scale of a sticker stuck on the vehicle, under its place.</summary>
    internal float _stickerOnCarScale = 0.7f;

    /// <summary>Drawn above the body, its livery, windows, doors and lights, below the wheels.</summary>
    internal int _stickerOnCarOrder = 16;

    internal AudioClip? _beltSlideSound;

    /// <summary>The belt stands in view (not hidden, not sliding).</summary>
    internal bool _beltIn;

    /// <summary>
    /// Locks page turning and placing once the finish has begun, and keeps AnimateCar from running
    /// twice.
    /// </summary>
    internal bool _celebrating;

    [NonSerialized] private Action? _previousPage;
    [NonSerialized] private Action? _nextPage;
    [NonSerialized] private Action<int, int>? _placed;
    [NonSerialized] private Action<int>? _missed;
    [NonSerialized] private Action? _beltArrived;

    protected override void Awake()
    {
        // The handlers are stored once, so the same delegates are handed out again on each page
        // and each run.
        _previousPage = () => ChangePage(-1);
        _nextPage = () => ChangePage(1);
        _placed = OnStickerPlaced;
        _missed = OnStickerMissed;
        _beltArrived = OnBeltIn;
    }

    public override void StartStageExecution()
    {
        base.StartStageExecution();
        ShowBackButton(right: true);
        // Brings the belt to its resting place and keeps the returned height, which later layouts
        // and returns to a slot use.
        _screenCenterY = GarageBelt.Snap(_partsBelt, _downArrow, _partsBeltBg, Transform.LocalPosition.Y);
        // Entries of an earlier run are cleared before the array is dropped, as the array is what
        // leads to them.
        GarageBelt.Clear(_draggableParts);
        _draggableParts = Array.Empty<GaragePart?>();
        _origScale = Car?.Transform.LossyScale ?? Vector3.One;
        _celebrating = false;
        _beltIn = false;
    }

    public override void PrepareStageAfterTransition(Action? OnTansitionEnded)
    {
        base.PrepareStageAfterTransition(null);
        GarageBelt.ComeIn(this, _partsBelt, _partsBeltBg, _beltSlideSound, _beltArrived ??= OnBeltIn);
        SetStickers();
    }

    private void OnBeltIn()
    {
        _beltTopCenter = GarageBelt.TopCenter(_partsBelt, _partsBeltBg);
        _beltIn = true;
        // Aimed only now, because the hint starts at a belt entry, whose position keeps changing
        // while the belt slides.
        AimHint();
        if (Car is { } arrived) GreetWithName(Greeting, arrived);
    }

    private Sprite?[] StickerSprites => CarConfig?.Stickers ?? Array.Empty<Sprite?>();

    public void SetStickers()
    {
        _targetPositions.Clear();
        if (Car is { } car) AddStickerPlaces(car, _targetPositions);
        // New flags start out false, so each run begins with its places counted as bare, whatever
        // an earlier run left on them.
        _completedStickers = new bool[_targetPositions.Count];
        // Each bare place shows the faint placeholder, so the child sees where stickers go.
        foreach (Transform place in _targetPositions) Stick(place, CarConfig?.PlaceholderSticker, PlaceholderTint, pop: false);
        GarageBelt.WireButtons(_upButton, _downButton, _previousPage!, _nextPage!);
        _maxWheelPage = GarageBelt.MaxPage(StickerSprites.Length, _showStickerNum);
        // With a maximum page of 3 the draw gives 1 or 2, so the start page is 0 or 1; with 0 or 1
        // it is page 0.
        _curStickerPage = StartPage(_maxWheelPage);
        _upButton?.GameObject.SetActive(false);
        _downArrow?.GameObject.SetActive(true);
        CreateEntries(_curStickerPage);
        GarageBelt.ShowPageButtons(_upButton, _downArrow, _curStickerPage, _maxWheelPage);
        // A vehicle without sticker places is dressed already.
        if (_completedStickers.Length == 0) AnimateCar();
    }

    /// <summary>
    /// One of the pages 0 to <paramref name="maxPage"/> − 2, each equally likely, so the pages after it can
    /// still be turned to; page 0 when fewer than three pages are reachable.
    /// </summary>
    public static int StartPage(int maxPage) => maxPage < 2 ? 0 : Rand.Range(1, maxPage) - 1;

    public void CreateEntries(int page)
    {
        // The current entries are passed in and replaced by the returned ones; Layout must follow,
        // as it arranges the new array on the belt.
        _draggableParts = GarageBelt.CreatePage(_draggableParts, _garagePartPrefab, _partsBelt, StickerSprites, _showStickerNum, page,
            GarageBelt.CarriedScale(_origScale, Car), _targetPositions, _placed ??= OnStickerPlaced, _missed ??= OnStickerMissed, nearestInReach: true);
        GarageBelt.Layout(_partsBelt, _partsBeltBg, _screenCenterY, _draggableParts, BeltPadding, BeltScaleCap, ExtraSlotDepth);
    }

    public void ChangePage(int delta)
    {
        if (_celebrating) return;
        int page = GarageBelt.TurnPage(_curStickerPage, delta, _maxWheelPage);
        // A negative result means there is no page in that direction, and the entries stay as they
        // are.
        if (page < 0) return;
        _curStickerPage = page;
        CreateEntries(page);
        GarageBelt.ShowPageButtons(_upButton, _downArrow, _curStickerPage, _maxWheelPage);
    }

    public void OnStickerPlaced(int id, int place)
    {
        // With four stickers to a page, id 6 on page 1 is slot 6 - 1 * 4 = 2.
        int onPage = id - _curStickerPage * _showStickerNum;
        // Comes before the checks, so the entry returns to its slot even when the placement itself
        // is then ignored.
        BackToSlot(onPage);
        if (_celebrating || place < 0 || place >= _completedStickers.Length) return;
        // Covering a sticker sets a flag that is already true, so it changes the picture but
        // brings the finish no closer.
        _completedStickers[place] = true;
        if (onPage >= 0 && onPage < _draggableParts.Length && _draggableParts[onPage] is { } entry)
            Stick(_targetPositions[place], entry.CurSprite, Color.white, pop: true);
        if (Array.IndexOf(_completedStickers, false) < 0) AnimateCar();
        else AimHint();
    }

    public void OnStickerMissed(int id) => BackToSlot(id - _curStickerPage * _showStickerNum);

    /// <summary>Shows the sticker at its place on the vehicle; a place that has one already takes the new one.</summary>
    public static readonly Color PlaceholderTint = new(1f, 1f, 1f, 0.75f);

    public void Stick(Transform place, Sprite? sprite, Color tint, bool pop)
    {
        if (sprite is null) return;
        // One child named "Sticker" serves the placeholder and whatever follows it, so a new
        // picture replaces the old one and does not pile up on it.
        Transform? existing = place.Find("Sticker");
        SpriteRenderer sr;
        if (existing?.GetComponent<SpriteRenderer>() is { } old)
        {
            sr = old;
        }
        else
        {
            var o = new SceneObject("Sticker");
            o.Transform.SetParent(place, false);
            sr = o.AddComponent<SpriteRenderer>();
        }
        sr.sprite = sprite;
        sr.Color = tint;
        sr.SortingOrder = _stickerOnCarOrder;
        Transform t = sr.Transform;
        // A popping sticker starts at 0.7 * 0.8 = 0.56 and springs to 0.7; a placeholder gets its
        // full scale at once.
        t.LocalScale = Vector3.One * (_stickerOnCarScale * (pop ? 0.8f : 1f));
        if (pop) t.TweenScale(Vector3.One * _stickerOnCarScale, 0.3f).SetEase(Ease.OutBack).Pooled();
    }

    public void AnimateCar()
    {
        if (_celebrating) return;
        // Set before anything else is started, so a further call returns at the check above.
        _celebrating = true;
        BeginCelebration();
        HintController.StopHints();
        _beltIn = false;
        GarageBelt.Slide(this, _partsBelt, _partsBeltBg, inward: false, () => UiController.Instance?.SetOverlayState(false));
        // The belt gets half a second to leave before the effects and the voice; the vehicle
        // begins to sink two seconds after those.
        StartCoroutine(CorCol.DelayAction(0.5f, () =>
        {
            foreach (ParticleSystem ps in _celebrationPs)
            {
                if (ps.Alive()) ps.Play();
            }
            AudioController.PlaySoundEffect(_celebrationSound, 1f, true);
            AudioController.PlayCongratulationVoice();
            StartCoroutine(CorCol.DelayAction(2f, Sink));
        }));
    }

    /// <summary>The vehicle settles a little before it drives off.</summary>
    private void Sink() => MoveElevator(-1f, 1f, DriveAway);

    private void DriveAway()
    {
        // Without a vehicle there is nothing to move, yet the stage must still end, so it goes
        // straight to Finish.
        if (Car is not { } car)
        {
            Finish();
            return;
        }
        DriveAway(car, _driveAwayTime, _driveAwayDistance, _mainAnimCurve, _wheelSpinningSpeed, Finish);
    }

    private void Finish()
    {
        HintController.StopHints();
        StartCoroutine(CorCol.DelayAction(0.25f, CompleteStageExecution));
    }

    /// <summary>The vehicle's sticker places, in their authored order.</summary>
    public static IEnumerable<Transform> StickerPlaces(CarInfo car)
    {
        var places = new List<Transform>();
        AddStickerPlaces(car, places);
        return places;
    }

    private static void AddStickerPlaces(CarInfo car, List<Transform> into)
    {
        // Places under "Points" are preferred; a direct child is used when "Points" is missing or
        // holds no "StickerPlaces". With neither, the list stays empty.
        Transform? places = car.Transform.Find("Points")?.Find("StickerPlaces") ?? car.Transform.Find("StickerPlaces");
        if (places is not null) into.AddRange(places.Children);
    }

    private void BackToSlot(int onPage) =>
        GarageBelt.ToSlot(_partsBelt, _partsBeltBg, _screenCenterY, _draggableParts, onPage, BeltPadding, ExtraSlotDepth);

    /// <summary>The hand goes from the first sticker on the belt to just above the first place still bare.</summary>
    private void AimHint()
    {
        if (_hintInfos.Length == 0 || _draggableParts.Length == 0 || !_draggableParts[0].Alive()) return;
        int open = Array.IndexOf(_completedStickers, false);
        if (open < 0 || open >= _targetPositions.Count) return;
        // The offset adds what is left of the vehicle's ride in, so the hand points to where the
        // place will be, one unit above it.
        Vector3 to = _targetPositions[open].Position + ArrivalOffset() + new Vector3(0f, 1f, 0f);
        SetHintEnds(_hintInfos[0], _draggableParts[0]!.Transform.Position, to);
    }
}
