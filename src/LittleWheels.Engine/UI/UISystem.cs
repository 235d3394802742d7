/*
 * Keeps the list of canvases, sizes their elements, and turns touch and scroll input into calls on
 * UI handlers. ProcessInput does one step: it lays out first, so that hit tests use current
 * rectangles, then feeds touch 0 to Pointer and any scroll to the handler under the pointer.
 * Pointer is a small state machine in which a press fixes the target, movement may turn it into a
 * drag, and release or cancel ends it and clears the state. Raycast finds the element hit, and
 * Deliver climbs from an element to the nearest enabled handler. One event object is shared by all
 * these steps.
 */
using System.Numerics;
using LittleWheels.Engine.Rendering;

namespace LittleWheels.Engine.UI;

/// <summary>
/// Lays out the enabled canvases, finds the element under the pointer and delivers pointer, drag and scroll
/// events to the nearest handler at or above it. Touch 0 is the pointer.
/// </summary>
public sealed class UISystem
{
    /// <summary>
    /// Distance from the press point, not from the last step, at which a press becomes a drag;
    /// exactly 10 is enough.
    /// </summary>
    private const float DragThreshold = 10f;

    private readonly Runtime _rt;
    private readonly List<Canvas> _canvases = new();
    /// <summary>
    /// Scratch list refilled by both CanvasesInDrawOrder and Raycast. The list handed out for
    /// drawing is this same object, so it must be used up before the next hit test reorders it.
    /// </summary>
    private readonly List<Canvas> _sorted = new();
    /// <summary>
    /// Reused for every pointer and scroll step, so a handler that needs its values later must copy
    /// them.
    /// </summary>
    private readonly PointerEventData _event = new();
    private bool _pressed;
    /// <summary>
    /// The element that was hit, not the handler that took the press; handlers are looked up from
    /// it each time.
    /// </summary>
    private SceneObject? _pressTarget;
    private SceneObject? _dragTarget;

    private static readonly Comparison<Canvas> TopFirst = static (a, b) => b.sortingOrder.CompareTo(a.sortingOrder);

    public UISystem(Runtime rt) => _rt = rt;

    /// <summary>The element under the pointer when it last went down or moved, if any.</summary>
    public SceneObject? Hovered { get; private set; }

    /// <summary>Enabled canvases, bottom first, for drawing.</summary>
    public IReadOnlyList<Canvas> CanvasesInDrawOrder()
    {
        _sorted.Clear();
        foreach (Canvas c in _canvases)
        {
            if (c.IsActiveAndEnabled) _sorted.Add(c);
        }
        _sorted.Sort(static (a, b) => a.sortingOrder.CompareTo(b.sortingOrder));
        return _sorted;
    }

    internal void AddCanvas(Canvas c)
    {
        // A canvas listed twice would be laid out and hit-tested twice, and RemoveCanvas would
        // take out only one of the entries.
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    /// <summary>Positions every element from its anchors for the current screen size.</summary>
    public void Layout()
    {
        var screen = new Vector2(Screen.Width, Screen.Height);
        foreach (Canvas c in _canvases)
        {
            if (!c.IsActiveAndEnabled) continue;
            // Fit comes before the size and scale are read. Without a RectTransform the root size
            // is the screen in canvas units: 1920 x 1080 at a scale of 2 gives 960 x 540.
            c.Fit(screen);
            RectTransform? root = c.GetComponent<RectTransform>();
            Vector2 size = root?._rectSize ?? screen / c.ScaleFactor;
            LayoutChildren(c.Transform, size, new Vector2(0.5f, 0.5f));
        }
    }

    /// <summary>
    /// Sizes each element before its children, because their anchors depend on its rectangle, and
    /// runs its layout controllers after them.
    /// </summary>
    private static void LayoutChildren(Transform parent, Vector2 size, Vector2 pivot)
    {
        IReadOnlyList<Transform> kids = parent.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            Transform t = kids[i];
            // Checking the object's own switch is enough, since the walk never goes below an
            // inactive parent.
            if (!t.GameObject.ActiveSelf) continue;
            RectTransform? rt = t.GameObject.GetComponent<RectTransform>();
            if (rt is null)
            {
                // An object without a RectTransform is transparent to layout: its children are
                // anchored to the size and pivot passed down from above.
                LayoutChildren(t, size, pivot);
                continue;
            }
            bool changed = rt.Layout(size, pivot);
            bool notify = changed || rt._layoutDirty;
            // Cleared before the controllers run, so a controller that marks the element dirty
            // again is called at the next layout too.
            rt._layoutDirty = false;
            LayoutChildren(t, rt._rectSize, rt.pivot);
            // After the children: a controller that places them is not undone by their own first layout.
            if (notify)
            {
                // By index over the list itself: a foreach over the read-only view boxes its enumerator every layout.
                List<Component> comps = t.GameObject._components;
                for (int k = 0; k < comps.Count; k++)
                {
                    Component c = comps[k];
                    if (c is ILayoutController lc && c.IsActiveAndEnabled)
                    {
                        // Guarded per controller, so one that throws does not stop the layout of
                        // the remaining elements.
                        try
                        {
                            lc.SetLayoutHorizontal();
                            lc.SetLayoutVertical();
                        }
                        catch (Exception e)
                        {
                            Log.Exception(e, "Layout callback");
                        }
                    }
                }
            }
        }
    }

    /// <summary>The topmost element under a screen point that catches the pointer.</summary>
    public SceneObject? Raycast(Vector2 screen)
    {
        _sorted.Clear();
        foreach (Canvas c in _canvases)
        {
            if (c.IsActiveAndEnabled) _sorted.Add(c);
        }
        _sorted.Sort(TopFirst);
        foreach (Canvas c in _sorted)
        {
            // The first hit on the highest canvas wins; lower canvases are tried only when nothing
            // above them catches the point.
            SceneObject? hit = RaycastIn(c.Transform, screen);
            if (hit is not null) return hit;
        }
        return null;
    }

    // Later children draw on top, so they are tested first.
    private static SceneObject? RaycastIn(Transform t, Vector2 screen)
    {
        IReadOnlyList<Transform> kids = t.Children;
        for (int i = kids.Count - 1; i >= 0; i--)
        {
            Transform k = kids[i];
            if (!k.GameObject.ActiveInHierarchy) continue;
            // Children are tested before their parent and regardless of its rectangle, so a child
            // that sticks out of its parent can still be hit there. The canvas object's own
            // graphic is not tested, as the walk starts with its children.
            SceneObject? deeper = RaycastIn(k, screen);
            if (deeper is not null) return deeper;
            Graphic? g = k.GameObject.GetComponent<Graphic>();
            if (g is null || !g.Enabled || !g.BlocksPointer()) continue;
            RectTransform? rt = k.GameObject.GetComponent<RectTransform>();
            if (rt is not null && rt.Contains(screen)) return k.GameObject;
        }
        return null;
    }

    /// <summary>The nearest component of a handler type at or above an object.</summary>
    public static T? FindHandler<T>(SceneObject? o) where T : class
    {
        // A null object gives no handler. A disabled handler is passed over and the climb goes on,
        // so an enabled one higher up can receive the event instead.
        for (Transform? t = o?.Transform; t is not null; t = t.Parent)
        {
            List<Component> comps = t.GameObject._components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is T h && comps[k].IsActiveAndEnabled) return h;
            }
        }
        return null;
    }

    internal void ProcessInput()
    {
        // With a press still open the step goes on even after the last canvas has gone, so that
        // the press can be ended.
        if (_canvases.Count == 0 && !_pressed) return;
        Layout();
        Input.InputState input = _rt.Input;
        Vector2 scroll = input.ScrollDelta;
        if (input.TouchCount > 0)
        {
            Input.Touch touch = input.GetTouch(0);
            Pointer(touch.Phase, touch.Position);
        }
        else if (_pressed)
        {
            // The touch vanished without an end phase. Cancelling at the last known position
            // releases the pressed element and ends any drag, but makes no click.
            Pointer(Input.TouchPhase.Cancelled, _event.Position);
        }
        if (scroll != Vector2.Zero)
        {
            SceneObject? over = Raycast(input.PointerPosition);
            _event.ScrollDelta = scroll;
            FindHandler<IScrollHandler>(over)?.OnScroll(_event);
            // Reset because the event object is shared and later pointer steps would otherwise
            // carry this scroll.
            _event.ScrollDelta = Vector2.Zero;
        }
    }

    /// <summary>Feeds one pointer step (also used by tests and the automation console).</summary>
    public void Pointer(Input.TouchPhase phase, Vector2 position)
    {
        PointerEventData e = _event;
        switch (phase)
        {
            case Input.TouchPhase.Began:
                Hovered = Raycast(position);
                _pressed = true;
                e.Position = e.PressPosition = position;
                e.Delta = Vector2.Zero;
                e.Dragging = false;
                e.PointerCurrentRaycast = Hovered;
                // Kept until release, so the element that got the press also gets the release,
                // wherever the pointer has moved.
                _pressTarget = Hovered;
                e.PointerPress = Hovered;
                _dragTarget = null;
                Deliver<IPointerDownHandler>(Hovered, e, static (h, ev) => h.OnPointerDown(ev));
                break;
            case Input.TouchPhase.Moved:
            case Input.TouchPhase.Stationary:
                // Moves without a press are ignored, so Hovered does not follow a pointer that is
                // merely passing over.
                if (!_pressed) return;
                // Must be taken before Position is overwritten, or the delta would be zero.
                e.Delta = position - e.Position;
                e.Position = position;
                if (phase == Input.TouchPhase.Moved) Hovered = Raycast(position);
                e.PointerCurrentRaycast = Hovered;
                // From a press at (100, 100), a move to (106, 108) covers exactly 10 and starts
                // the drag.
                if (!e.Dragging && Vector2.Distance(e.PressPosition, position) >= DragThreshold && _pressTarget is not null)
                {
                    // An owner that handles the drag itself is preferred, even if a nearer object
                    // handles only its beginning.
                    SceneObject? dragOwner = FindOwner<IDragHandler>(_pressTarget) ?? FindOwner<IBeginDragHandler>(_pressTarget);
                    if (dragOwner is not null)
                    {
                        e.Dragging = true;
                        _dragTarget = dragOwner;
                        e.PointerDrag = dragOwner;
                        Deliver<IBeginDragHandler>(dragOwner, e, static (h, ev) => h.OnBeginDrag(ev));
                    }
                }
                // Also runs in the step that began the drag, so the movement that crossed the
                // threshold is delivered.
                if (e.Dragging && e.Delta != Vector2.Zero) Deliver<IDragHandler>(_dragTarget, e, static (h, ev) => h.OnDrag(ev));
                break;
            case Input.TouchPhase.Ended:
            case Input.TouchPhase.Cancelled:
                if (!_pressed) return;
                _pressed = false;
                e.Delta = position - e.Position;
                e.Position = position;
                // Found before any release handler runs, so a handler that hides or moves elements
                // cannot change whether this counts as a click.
                SceneObject? under = Raycast(position);
                Deliver<IPointerUpHandler>(_pressTarget, e, static (h, ev) => h.OnPointerUp(ev));
                if (phase == Input.TouchPhase.Ended && !e.Dragging && _pressTarget is not null)
                {
                    SceneObject? clickOwner = FindOwner<IPointerClickHandler>(_pressTarget);
                    // A click needs the release to fall within the object that owns the click, not
                    // on the very element pressed: pressing a button's label and letting go over
                    // its icon still clicks. A drag or a cancel rules it out.
                    if (clickOwner is not null && under is not null && under.Transform.IsChildOf(clickOwner.Transform))
                    {
                        Deliver<IPointerClickHandler>(clickOwner, e, static (h, ev) => h.OnPointerClick(ev));
                    }
                }
                // Sent on cancel as well as on release, so a drag owner can rely on it to clean
                // up.
                if (e.Dragging) Deliver<IEndDragHandler>(_dragTarget, e, static (h, ev) => h.OnEndDrag(ev));
                e.Dragging = false;
                e.PointerPress = null;
                e.PointerDrag = null;
                _pressTarget = null;
                _dragTarget = null;
                Hovered = null;
                break;
        }
    }

    private static SceneObject? FindOwner<T>(SceneObject? o) where T : class =>
        FindHandler<T>(o) is Component c ? c.GameObject : null;

    // The call takes the event as an argument, so its lambda captures nothing and is made once.
    private static void Deliver<T>(SceneObject? o, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        // Searches again from the object given, so if its handler was disabled since the press the
        // event goes to the next one above, or to none.
        T? h = FindHandler<T>(o);
        if (h is null) return;
        // Catching here lets Pointer go on to reset its press and drag state after a handler
        // throws.
        try
        {
            call(h, e);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"UI {typeof(T).Name}");
        }
    }
}
