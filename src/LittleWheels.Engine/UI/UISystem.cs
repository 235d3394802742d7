using System.Numerics;
using LittleWheels.Engine.Rendering;

namespace LittleWheels.Engine.UI;

/// <summary>
/// Lays out the enabled canvases, finds the element under the pointer and delivers pointer, drag and scroll
/// events to the nearest handler at or above it. Touch 0 is the pointer.
/// </summary>
public sealed class UISystem
{
    private const float DragThreshold = 10f;

    private readonly Runtime _rt;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly PointerEventData _event = new();
    private bool _pressed;
    private SceneObject? _pressTarget;
    private SceneObject? _dragTarget;

    private static readonly Comparison<Canvas> TopFirst = static (a, b) => b.sortingOrder.CompareTo(a.sortingOrder);

    public UISystem(Runtime rt) => _rt = rt;

    /// <summary>The element under the pointer when it last went down or moved, if any.</summary>
    public SceneObject? hovered { get; private set; }

    /// <summary>Enabled canvases, bottom first, for drawing.</summary>
    public IReadOnlyList<Canvas> CanvasesInDrawOrder()
    {
        _sorted.Clear();
        foreach (Canvas c in _canvases)
        {
            if (c.isActiveAndEnabled) _sorted.Add(c);
        }
        _sorted.Sort(static (a, b) => a.sortingOrder.CompareTo(b.sortingOrder));
        return _sorted;
    }

    internal void AddCanvas(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    /// <summary>Positions every element from its anchors for the current screen size.</summary>
    public void Layout()
    {
        var screen = new Vector2(Screen.width, Screen.height);
        foreach (Canvas c in _canvases)
        {
            if (!c.isActiveAndEnabled) continue;
            c.Fit(screen);
            RectTransform? root = c.GetComponent<RectTransform>();
            Vector2 size = root?._rectSize ?? screen / c.scaleFactor;
            LayoutChildren(c.transform, size, new Vector2(0.5f, 0.5f));
        }
    }

    private static void LayoutChildren(Transform parent, Vector2 size, Vector2 pivot)
    {
        IReadOnlyList<Transform> kids = parent.children;
        for (int i = 0; i < kids.Count; i++)
        {
            Transform t = kids[i];
            if (!t.gameObject.activeSelf) continue;
            RectTransform? rt = t.gameObject.GetComponent<RectTransform>();
            if (rt is null)
            {
                LayoutChildren(t, size, pivot);
                continue;
            }
            bool changed = rt.Layout(size, pivot);
            bool notify = changed || rt._layoutDirty;
            rt._layoutDirty = false;
            LayoutChildren(t, rt._rectSize, rt.pivot);
            // After the children: a controller that places them is not undone by their own first layout.
            if (notify)
            {
                // By index over the list itself: a foreach over the read-only view boxes its enumerator every layout.
                List<Component> comps = t.gameObject._components;
                for (int k = 0; k < comps.Count; k++)
                {
                    Component c = comps[k];
                    if (c is ILayoutController lc && c.isActiveAndEnabled)
                    {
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
            if (c.isActiveAndEnabled) _sorted.Add(c);
        }
        _sorted.Sort(TopFirst);
        foreach (Canvas c in _sorted)
        {
            SceneObject? hit = RaycastIn(c.transform, screen);
            if (hit is not null) return hit;
        }
        return null;
    }

    // Later children draw on top, so they are tested first.
    private static SceneObject? RaycastIn(Transform t, Vector2 screen)
    {
        IReadOnlyList<Transform> kids = t.children;
        for (int i = kids.Count - 1; i >= 0; i--)
        {
            Transform k = kids[i];
            if (!k.gameObject.activeInHierarchy) continue;
            SceneObject? deeper = RaycastIn(k, screen);
            if (deeper is not null) return deeper;
            Graphic? g = k.gameObject.GetComponent<Graphic>();
            if (g is null || !g.enabled || !g.BlocksPointer()) continue;
            RectTransform? rt = k.gameObject.GetComponent<RectTransform>();
            if (rt is not null && rt.Contains(screen)) return k.gameObject;
        }
        return null;
    }

    /// <summary>The nearest component of a handler type at or above an object.</summary>
    public static T? FindHandler<T>(SceneObject? o) where T : class
    {
        for (Transform? t = o?.transform; t is not null; t = t.parent)
        {
            List<Component> comps = t.gameObject._components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is T h && comps[k].isActiveAndEnabled) return h;
            }
        }
        return null;
    }

    internal void ProcessInput()
    {
        if (_canvases.Count == 0 && !_pressed) return;
        Layout();
        Input.InputState input = _rt.Input;
        Vector2 scroll = input.scrollDelta;
        if (input.touchCount > 0)
        {
            Input.Touch touch = input.GetTouch(0);
            Pointer(touch.phase, touch.position);
        }
        else if (_pressed)
        {
            Pointer(Input.TouchPhase.Cancelled, _event.position);
        }
        if (scroll != Vector2.Zero)
        {
            SceneObject? over = Raycast(input.pointerPosition);
            _event.scrollDelta = scroll;
            FindHandler<IScrollHandler>(over)?.OnScroll(_event);
            _event.scrollDelta = Vector2.Zero;
        }
    }

    /// <summary>Feeds one pointer step (also used by tests and the automation console).</summary>
    public void Pointer(Input.TouchPhase phase, Vector2 position)
    {
        PointerEventData e = _event;
        switch (phase)
        {
            case Input.TouchPhase.Began:
                hovered = Raycast(position);
                _pressed = true;
                e.position = e.pressPosition = position;
                e.delta = Vector2.Zero;
                e.dragging = false;
                e.pointerCurrentRaycast = hovered;
                _pressTarget = hovered;
                e.pointerPress = hovered;
                _dragTarget = null;
                Deliver<IPointerDownHandler>(hovered, e, static (h, ev) => h.OnPointerDown(ev));
                break;
            case Input.TouchPhase.Moved:
            case Input.TouchPhase.Stationary:
                if (!_pressed) return;
                e.delta = position - e.position;
                e.position = position;
                if (phase == Input.TouchPhase.Moved) hovered = Raycast(position);
                e.pointerCurrentRaycast = hovered;
                if (!e.dragging && Vector2.Distance(e.pressPosition, position) >= DragThreshold && _pressTarget is not null)
                {
                    SceneObject? dragOwner = FindOwner<IDragHandler>(_pressTarget) ?? FindOwner<IBeginDragHandler>(_pressTarget);
                    if (dragOwner is not null)
                    {
                        e.dragging = true;
                        _dragTarget = dragOwner;
                        e.pointerDrag = dragOwner;
                        Deliver<IBeginDragHandler>(dragOwner, e, static (h, ev) => h.OnBeginDrag(ev));
                    }
                }
                if (e.dragging && e.delta != Vector2.Zero) Deliver<IDragHandler>(_dragTarget, e, static (h, ev) => h.OnDrag(ev));
                break;
            case Input.TouchPhase.Ended:
            case Input.TouchPhase.Cancelled:
                if (!_pressed) return;
                _pressed = false;
                e.delta = position - e.position;
                e.position = position;
                SceneObject? under = Raycast(position);
                Deliver<IPointerUpHandler>(_pressTarget, e, static (h, ev) => h.OnPointerUp(ev));
                if (phase == Input.TouchPhase.Ended && !e.dragging && _pressTarget is not null)
                {
                    SceneObject? clickOwner = FindOwner<IPointerClickHandler>(_pressTarget);
                    if (clickOwner is not null && under is not null && under.transform.IsChildOf(clickOwner.transform))
                    {
                        Deliver<IPointerClickHandler>(clickOwner, e, static (h, ev) => h.OnPointerClick(ev));
                    }
                }
                if (e.dragging) Deliver<IEndDragHandler>(_dragTarget, e, static (h, ev) => h.OnEndDrag(ev));
                e.dragging = false;
                e.pointerPress = null;
                e.pointerDrag = null;
                _pressTarget = null;
                _dragTarget = null;
                hovered = null;
                break;
        }
    }

    private static SceneObject? FindOwner<T>(SceneObject? o) where T : class =>
        FindHandler<T>(o) is Component c ? c.gameObject : null;

    // The call takes the event as an argument, so its lambda captures nothing and is made once.
    private static void Deliver<T>(SceneObject? o, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        T? h = FindHandler<T>(o);
        if (h is null) return;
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
