/*
 * Runs the stage in which wheels and then window panes are dragged from a sliding belt onto the
 * vehicle. StartStageExecution hides the belt, measures the screen and darkens the empty places;
 * PrepareStageAfterTransition then slides the belt in and fills it with wheels. Drops come back
 * from the entries as callbacks, and the last wheel starts the window phase, the last window the
 * celebration and the lift. Both phases share the entry array, the padding and one list of drop
 * places. The entries hold that same list, so it is edited in place and not replaced.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;
using LittleWheels.Game.Audio;
using LittleWheels.Game.Core;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Interaction;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Stages.Assembly;

/// <summary>
/// New wheels, then new windows, from a belt that slides in on the left; every choice stays on the belt.
/// When every window is glazed the belt slides out and the elevator lifts the vehicle away.
/// </summary>
public class PartsStage : BaseStageController
{
    internal Transform? _partsBelt;
    internal SpriteRenderer? _partsBeltBg;
    internal GaragePart? _garagePartPrefab;
    internal Material? _basicSpriteMat;
    internal Material? _flatSpriteMat;
    internal Color _outlinedFillColor = new(0.2f, 0.24f, 0.32f, 0.85f);
    /// <summary>
    /// Entries per wheel page, and also the factor between an entry's id and its slot: id = slot +
    /// page * this number.
    /// </summary>
    internal int _showWheelsNums = 4;
    internal Transform? _downArrow;
    internal ColliderButton? _upButton;
    internal ColliderButton? _downButton;
    internal Vector3 _origScale = Vector3.One;
    /// <summary>
    /// The entries now on the belt, indexed by slot and not by id. A page turn or the window phase
    /// replaces the whole array.
    /// </summary>
    internal GaragePart?[] _draggableParts = Array.Empty<GaragePart?>();
    internal int _curWheelPage;
    internal int _maxWheelPage;
    internal bool[] _completedWheels = Array.Empty<bool>();
    internal List<Transform> _targetPositions = new();
    internal Vector3 _beltTopCenter;
    internal Color[] _shuffledColors = Array.Empty<Color>();
    internal float _curBeltPadding;
    /// <summary>
    /// Despite its name this holds the camera's half-height as returned by GarageBelt.Snap, or 0
    /// without a belt or camera. Layout and BackToSlot both measure from it.
    /// </summary>
    internal float _screenCenterY;

    public const string Greeting = "Let's put new wheels on the";

    public const float BeltPaddingWheels = 0.5f;
    public const float BeltPaddingWindows = 1.0f;
    public const int WindowEntries = 4;

    /// <summary>The picture of a window entry on the belt, tinted with its window colour.</summary>
    internal Sprite? _windowPaneSprite;

    /// <summary>Uniform scale of a window entry while it is carried to the vehicle.</summary>
    internal float _windowDragScale = 1.2f;

    /// <summary>The window pictures still to glaze, in the order of the drop places.</summary>
    internal List<SpriteRenderer> _windowPlaces = new();

    /// <summary>Played as a pane goes into its window (the wheel entries carry their own fit sound).</summary>
    internal AudioClip? _windowFitSound;

    internal AudioClip? _beltSlideSound;

    /// <summary>Confetti and stars when the last window is in.</summary>
    internal List<ParticleSystem> _celebrationPs = new();

    /// <summary>The belt stands in view (not hidden, not sliding).</summary>
    internal bool _beltIn;

    internal bool _windowPhase;
    internal bool _stageComplete;

    // Each wheel place keeps the size of the vehicle's own wheel whatever design it is given.
    private Vector2[] _wheelSizes = Array.Empty<Vector2>();

    /// <summary>
    /// Made in Awake and passed on as non-null by SetWheelPhase, so Awake has to run first.
    /// </summary>
    [NonSerialized] private Action? _previousPage;
    [NonSerialized] private Action? _nextPage;

    protected override void Awake()
    {
        _previousPage = () => ChangePage(-1);
        _nextPage = () => ChangePage(1);
    }

    public override void StartStageExecution()
    {
        base.StartStageExecution();
        // Has to come before any layout, because the entries are stacked from the half-height
        // returned here, and before the slide, which starts from the position set here.
        _screenCenterY = GarageBelt.Snap(_partsBelt, _downArrow, _partsBeltBg, Transform.LocalPosition.Y);
        ShowBackButton(right: true);
        _origScale = Car?.Transform.LossyScale ?? Vector3.One;
        _windowPhase = false;
        _stageComplete = false;
        _beltIn = false;
        GarageBelt.Clear(_draggableParts);
        _draggableParts = Array.Empty<GaragePart?>();

        // Empty places read as dark silhouettes until the child fills them.
        CarInfo? car = Car;
        if (car is null) return;
        // Read before any design is fitted: OnWheelPlaced swaps the sprite, after which the
        // vehicle's own wheel size could no longer be taken from it. A missing wheel or picture
        // counts as 1 by 1.
        _wheelSizes = car.WheelsSRs.Select(w => w?.sprite?.Size ?? Vector2.One).ToArray();
        foreach (SpriteRenderer w in car.WheelsSRs)
        {
            if (w is not null) SetOutlinedState(w, true);
        }
        foreach (SpriteRenderer pane in WindowPanes(car)) SetOutlinedState(pane, true);
    }

    public override void PrepareStageAfterTransition(Action? OnTansitionEnded)
    {
        base.PrepareStageAfterTransition(null);
        // The callback waits for the end of the slide because the belt's top and the hint's
        // starting point are world positions that move with the belt. Without a belt it runs at
        // once.
        GarageBelt.ComeIn(this, _partsBelt, _partsBeltBg, _beltSlideSound, () =>
        {
            _beltTopCenter = GarageBelt.TopCenter(_partsBelt, _partsBeltBg);
            _beltIn = true;
            AimHint();
            if (Car is { } arrived) GreetWithName(Greeting, arrived);
        });
        SetWheelPhase();
    }

    public void SetWheelPhase()
    {
        _curBeltPadding = BeltPaddingWheels;
        CarInfo? car = Car;
        int wheels = car?.WheelsSRs.Length ?? 0;
        _completedWheels = new bool[wheels];
        _targetPositions.Clear();
        for (int i = 0; i < wheels; i++)
        {
            if (car!.WheelsSRs[i] is { } w) _targetPositions.Add(w.Transform);
        }
        // Wiring drops the earlier listeners, so running this phase again does not make one click
        // turn two pages.
        GarageBelt.WireButtons(_upButton, _downButton, _previousPage!, _nextPage!);
        _curWheelPage = 0;
        // With 10 pictures and 4 per page this gives 10 / 4 - 1 = 1, so pages 0 and 1 can be
        // reached and the last two pictures are not offered. With 3 pictures it gives -1: page 0
        // still shows the three, but no page turn succeeds.
        _maxWheelPage = GarageBelt.MaxPage(WheelSprites.Length, _showWheelsNums);
        _upButton?.GameObject.SetActive(false);
        _downArrow?.GameObject.SetActive(true);
        CreateWheelEntries(0);
        GarageBelt.ShowPageButtons(_upButton, _downArrow, _curWheelPage, _maxWheelPage);
        // A vehicle with no wheel places has nothing to fit but its windows.
        if (wheels == 0) StartWindowPhase();
    }

    private Sprite?[] WheelSprites => CarConfig?.WheelSprites ?? Array.Empty<Sprite?>();

    public void CreateWheelEntries(int page)
    {
        // Removes the previous page's entries itself. The new ids run on across pages, so they
        // index WheelSprites directly.
        _draggableParts = GarageBelt.CreatePage(_draggableParts, _garagePartPrefab, _partsBelt, WheelSprites, _showWheelsNums, page,
            GarageBelt.CarriedScale(_origScale, Car), _targetPositions, OnWheelPlaced, OnEntryMissed);
        LayoutBelt();
    }

    public void LayoutBelt() =>
        GarageBelt.Layout(_partsBelt, _partsBeltBg, _screenCenterY, _draggableParts, _curBeltPadding, 1.5f);

    public void ChangePage(int delta)
    {
        // The buttons stay wired after the wheels are done; without this check a turn would
        // replace the window entries with wheels.
        if (_windowPhase || _stageComplete) return;
        int page = GarageBelt.TurnPage(_curWheelPage, delta, _maxWheelPage);
        if (page < 0) return;
        _curWheelPage = page;
        CreateWheelEntries(page);
        GarageBelt.ShowPageButtons(_upButton, _downArrow, _curWheelPage, _maxWheelPage);
    }

    /// <summary>
    /// Called by an entry that was let go within reach of a wheel place. The place stays in the
    /// drop list, so a fitted wheel can be exchanged until all the places are filled.
    /// </summary>
    public void OnWheelPlaced(int id, int place)
    {
        // Turns the id into a slot: id 6 on page 1 with 4 per page is slot 2. The entry returns
        // before any early exit, so it is not left where it was dropped.
        BackToSlot(id - _curWheelPage * _showWheelsNums);
        CarInfo? car = Car;
        if (car is null || place < 0 || place >= _completedWheels.Length) return;
        _completedWheels[place] = true;
        SpriteRenderer? wheel = car.WheelsSRs[place];
        GaragePart? entry = EntryOf(id - _curWheelPage * _showWheelsNums);
        if (wheel is not null && entry?.CurSprite is { } picture)
        {
            wheel.sprite = picture;
            SetOutlinedState(wheel, false);
            Vector2 size = place < _wheelSizes.Length ? _wheelSizes[place] : picture.Size;
            if (picture.Size.X > 0f)
            {
                // Scales by width alone and uses the result for both axes, so the picture keeps
                // its proportions. An own wheel 1.2 wide and a design 1.5 wide give 0.8.
                float s = size.X / picture.Size.X;
                wheel.Transform.LocalScale = new Vector3(s, s, 1f);
            }
        }
        if (_completedWheels.All(c => c))
        {
            StartWindowPhase();
            LayoutBelt();
        }
    }

    public void OnEntryMissed(int id)
    {
        // Window ids are already slots, 0 to 3, while wheel ids count across pages.
        int onPage = _windowPhase ? id : id - _curWheelPage * _showWheelsNums;
        BackToSlot(onPage);
    }

    public void StartWindowPhase()
    {
        if (_windowPhase) return;
        _windowPhase = true;
        _curBeltPadding = BeltPaddingWindows;
        // Emptied before the entries are built and refilled with the panes after them; this works
        // because the entries look up their places in this very list on release.
        _targetPositions.Clear();
        _windowPlaces.Clear();
        Color[] colors = CarConfig?.CarWindowColors ?? Array.Empty<Color>();
        _shuffledColors = colors.GetShuffled();
        GarageBelt.Clear(_draggableParts);

        var entries = new GaragePart?[WindowEntries];
        for (int i = 0; i < WindowEntries; i++)
        {
            var o = new SceneObject("Part" + i);
            o.Transform.SetParent(_partsBelt, false);
            o.AddComponent<SpriteRenderer>();
            BoxCollider2D box = o.AddComponent<BoxCollider2D>();
            box.IsTrigger = true;
            GaragePart entry = o.AddComponent<GaragePart>();
            entry.Collider = box;
            if (_garagePartPrefab is not null)
            {
                entry.StartDragSound = _garagePartPrefab.StartDragSound;
                entry.SuccDragSound = _windowFitSound ?? _garagePartPrefab.SuccDragSound;
                entry.FailDragSound = _garagePartPrefab.FailDragSound;
            }
            // Colours repeat when there are fewer than entries: with three, entry 3 takes colour 3
            // % 3 = 0 again. Without any the pane is white.
            Color c = _shuffledColors.Length > 0 ? _shuffledColors[i % _shuffledColors.Length] : Color.white;
            // Opaque, so that the colour reads on the belt and on the vehicle alike.
            var tint = new Color(c.R, c.G, c.B, 1f);
            entry.Init(i, GarageBelt.EntryOrder, tint, _windowPaneSprite, Vector3.One * _windowDragScale, _targetPositions,
                OnSuccessfulWindowDrag, OnEntryMissed);
            // Init renames the object after its sprite, so the name is set again here.
            o.name = "Part" + i;
            entry.SetState(true);
            entries[i] = entry;
        }
        _draggableParts = entries;

        if (Car is { } car)
        {
            foreach (SpriteRenderer pane in WindowPanes(car))
            {
                _windowPlaces.Add(pane);
                _targetPositions.Add(pane.Transform);
            }
        }
        _curWheelPage = 0;
        _upButton?.GameObject.SetActive(false);
        _downArrow?.GameObject.SetActive(false);
        LayoutBelt();
        AimHint();
        // A vehicle without window pictures would never get a drop to end the stage, so it ends
        // here.
        if (_targetPositions.Count == 0) CompleteStageExecution();
    }

    public void OnSuccessfulWindowDrag(int id, int targetId)
    {
        BackToSlot(id);
        if (_stageComplete || targetId < 0 || targetId >= _targetPositions.Count) return;
        if (targetId < _windowPlaces.Count)
        {
            // _windowPlaces and _targetPositions were filled in step and lose the same index
            // together. After pane 1 of three is glazed, the former pane 2 answers to index 1 in
            // both lists.
            SpriteRenderer pane = _windowPlaces[targetId];
            SetOutlinedState(pane, false);
            // Has to follow SetOutlinedState, which resets the colour to white.
            pane.Color = EntryOf(id)?._startColor ?? Color.white;
            _windowPlaces.RemoveAt(targetId);
        }
        _targetPositions.RemoveAt(targetId);
        if (_targetPositions.Count == 0) CompleteStageExecution();
        else AimHint();
    }

    /// <summary>
    /// Switches both material and colour, so any tint has to be applied after the call.
    /// </summary>
    public void SetOutlinedState(SpriteRenderer? sr, bool outlined)
    {
        if (sr is null) return;
        if (outlined)
        {
            sr.sharedMaterial = _flatSpriteMat;
            sr.Color = _outlinedFillColor;
        }
        else
        {
            sr.sharedMaterial = _basicSpriteMat;
            sr.Color = Color.white;
        }
    }

    public override void CompleteStageExecution()
    {
        // Keeps the celebration, the slide and the lift from starting twice.
        if (_stageComplete) return;
        _stageComplete = true;
        BeginCelebration();
        HintController.StopHints();
        UiController.Instance?.SetOverlayState(false);
        _beltIn = false;
        GarageBelt.Slide(this, _partsBelt, _partsBeltBg, inward: false, null);
        foreach (ParticleSystem ps in _celebrationPs)
        {
            if (ps.Alive()) ps.Play();
        }
        AudioController.PlayCongratulationVoice();
        AudioController.PlaySoundEffect(_stageStartSound, 0.75f, true);
        AudioController.PlayLoop(_stageLoopSound);
        // The base completion waits in the lift's callback instead of running here.
        LiftElevator(3f, () => base.CompleteStageExecution());
    }

    /// <summary>The window pictures of a vehicle, in their authored order.</summary>
    public static IEnumerable<SpriteRenderer> WindowPanes(CarInfo car)
    {
        // Without a child of this name the sequence is empty. Children that have no SpriteRenderer
        // are skipped, so an index counts pictures, not children.
        Transform? windows = car.Transform.Find("Windows");
        if (windows is null) yield break;
        foreach (Transform child in windows.Children)
        {
            if (child.GetComponent<SpriteRenderer>() is { } sr) yield return sr;
        }
    }

    /// <summary>
    /// Gives null for a slot out of range or an entry already destroyed, so callers can pass the
    /// result of their id arithmetic unchecked.
    /// </summary>
    private GaragePart? EntryOf(int onPage) =>
        onPage >= 0 && onPage < _draggableParts.Length && _draggableParts[onPage].Alive() ? _draggableParts[onPage] : null;

    private void BackToSlot(int onPage) =>
        GarageBelt.ToSlot(_partsBelt, _partsBeltBg, _screenCenterY, _draggableParts, onPage, _curBeltPadding);

    /// <summary>The hand goes from the first entry on the belt to just above the first place still to fill.</summary>
    private void AimHint()
    {
        if (_hintInfos.Length == 0 || EntryOf(0) is not { } entry) return;
        Transform? target = _windowPhase
            ? (_windowPlaces.Count > 0 ? _windowPlaces[0].Transform : null)
            : FirstOpenWheel();
        if (target is null) return;
        Vector3 to = target.Position + ArrivalOffset() + new Vector3(0f, 1f, 0f);
        SetHintEnds(_hintInfos[0], entry.Transform.Position, to);
    }

    /// <summary>
    /// Takes the lowest index not yet completed: with flags true, false, false it is wheel 1. An
    /// index beyond the flags counts as open.
    /// </summary>
    private Transform? FirstOpenWheel()
    {
        if (Car is not { } car) return null;
        for (int i = 0; i < car.WheelsSRs.Length; i++)
        {
            if ((i >= _completedWheels.Length || !_completedWheels[i]) && car.WheelsSRs[i] is { } w) return w.Transform;
        }
        return null;
    }
}
