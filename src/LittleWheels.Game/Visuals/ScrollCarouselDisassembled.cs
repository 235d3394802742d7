/*
 * Lays out child items around the centre of its own rectangle and scrolls them through one running
 * offset, actualDesplacement. Drag, wheel, inertia and snap steps all go through MoveElements,
 * which adds to that offset, rescales and places the items in order, and works out which one is
 * centred. Releasing a drag starts DOInertia, which slows down and then hands over to DOSnap;
 * without inertia the snap starts directly. The two routines are started by name and stopped
 * before either starts again, so they do not compete for the offset.
 */
using System.Collections;
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Timing;
using LittleWheels.Engine.UI;

namespace LittleWheels.Game.Visuals;

/// <summary>
/// A row or column of items that scale by their distance from the centre, scroll by drag or wheel, keep
/// moving after a fling and snap the nearest suitable item to the centre.
/// </summary>
public class ScrollCarouselDisassembled : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, ILayoutController
{
    public const string InertiaRoutine = "DOInertia";
    public const string SnapRoutine = "DOSnap";
    /// <summary>
    /// Measured in distance per frame along the scroll axis, like dragVelocity.
    /// </summary>
    public const float InertiaStopSpeed = 2f;
    public const float SnapFinishDistance = 1f;
    public const float SnapDivisor = 5f;

    public Vector2 itemSize = new(100, 100);
    /// <summary>
    /// Must not exceed maxScale, or Math.Clamp throws in PlaceItem.
    /// </summary>
    public float minScale = 0.5f;
    public float maxScale = 1f;
    public bool inertia = true;
    /// <summary>
    /// The share of the speed kept each frame: at 0.95, a fling of 100 per frame drops below
    /// InertiaStopSpeed after 77 frames.
    /// </summary>
    public float inertiaResitance = 0.95f;
    public float scrollMultiplier = 20f;
    public bool AutoSnap = true;
    /// <summary>
    /// How far the first item is scrolled from the view centre. Without inversePositioning, a
    /// growing X moves the items right and a growing Y moves them down.
    /// </summary>
    public Vector2 actualDesplacement;
    public Vector2 lastDragPosition;
    public Vector2 dragVelocity;
    public SCROLL_TYPE scrollType = SCROLL_TYPE.Horizontal;
    public float spacing;
    public bool inversePositioning;
    public ScaleEvent onScaleEvent = new();
    public SnapRectTransformEvent onSnapRectTransformEvent = new();
    public IndexChangedEvent onIndexChangedEvent = new();
    public RectTransform? itemCentered;
    public RectTransform? snapToItem;
    public bool inDrag;
    public RectTransform[]? itemsCache;

    public int CurrentItemIndex { get; private set; } = -1;

    private bool Horizontal => scrollType == SCROLL_TYPE.Horizontal;

    /// <summary>
    /// Shared scratch space, overwritten by each GetBounds call.
    /// </summary>
    private readonly Vector3[] _corners = new Vector3[4];

    protected override void Start() => _Reset();

    public void _Reset()
    {
        actualDesplacement = Vector2.Zero;
        lastDragPosition = Vector2.Zero;
        dragVelocity = Vector2.Zero;
        snapToItem = null;
        // No real index equals -1, so the next pass that places items raises onIndexChangedEvent.
        CurrentItemIndex = -1;
        MoveElements(Vector2.Zero);
        // A pass scales each item by where the previous pass left it; a second pass shows the first
        // screen at the scales it will settle to instead of every item at full size.
        MoveElements(Vector2.Zero);
    }

    public void SetLayoutHorizontal() => Relayout();

    public void SetLayoutVertical() => Relayout();

    private void Relayout()
    {
        if (!IsActiveAndEnabled) return;
        // Drops the cached list so that children added or removed since are picked up.
        itemsCache = null;
        try
        {
            MoveElements(Vector2.Zero);
        }
        catch (Exception)
        {
            // A layout callback must never break the layout pass; the next pass tries again.
        }
    }

    public RectTransform[] GetItems()
    {
        // An empty list is read again on each call, so children that arrive late are found; a
        // filled one stays until Refresh, a layout pass or destruction.
        if (itemsCache is null || itemsCache.Length == 0) Refresh();
        return itemsCache!;
    }

    public void Refresh()
    {
        var items = new List<RectTransform>();
        foreach (Transform child in Transform.Children)
        {
            RectTransform? rt = child.GameObject.GetComponent<RectTransform>();
            if (rt is not null) items.Add(rt);
        }
        itemsCache = items.ToArray();
    }

    /// <summary>The box between the bottom-left and top-right world corners; none is an empty box at the origin.</summary>
    public Bounds GetBounds(RectTransform? rt)
    {
        if (!rt.Alive()) return new Bounds(Vector3.Zero, Vector3.Zero);
        rt!.GetWorldCorners(_corners);
        Vector3 min = Vector3.Min(_corners[0], _corners[2]);
        Vector3 max = Vector3.Max(_corners[0], _corners[2]);
        return Bounds.FromMinMax(min, max);
    }

    private Bounds ViewBounds => GetBounds(GetComponent<RectTransform>());

    private float Extent(Bounds view) => Horizontal ? view.Size.X : view.Size.Y;

    public void MoveElements(Vector2 delta)
    {
        if (!IsActiveAndEnabled) return;
        Bounds view = ViewBounds;
        RectTransform[] items = GetItems();
        if (items.Length == 0) return;
        // Taken before anything moves, so the overrun check below judges where the previous pass
        // left the ends.
        Bounds first = GetBounds(items[0]);
        Bounds last = GetBounds(items[^1]);
        actualDesplacement += delta;

        // Item 0 is the one to beat, at the scale it still has from the last pass. PlaceItem
        // replaces it only on a strictly larger scale, so ties stay with the earlier item.
        float largest = items[0].Alive() ? items[0].Transform.LocalScale.X : 0f;
        itemCentered = items[0];
        int centred = 0;
        RectTransform? previous = null;
        for (int i = 0; i < items.Length; i++) PlaceItem(i, items[i], view, ref largest, ref centred, ref previous);

        RectTransform? target = OverrunTarget(view, first, last, items);
        if (target is not null)
        {
            // The whole row has left the view: the fling is cancelled and the nearer end is
            // brought back, except during a drag, when the finger keeps control.
            dragVelocity = Vector2.Zero;
            if (!inDrag) SnapTo(target);
        }

        if (centred != CurrentItemIndex)
        {
            CurrentItemIndex = centred;
            onIndexChangedEvent.Invoke(new IndexChangedEventData(items[centred], centred));
        }
    }

    private void PlaceItem(int i, RectTransform item, Bounds view, ref float largest, ref int centred, ref RectTransform? previous)
    {
        if (!IsActiveAndEnabled || !item.Alive()) return;
        // The item has not been moved yet, so its scale follows from its place after the previous
        // pass.
        float d = GetDistanceToCenter(item, false);
        // In a view 800 wide, an item 200 from the centre gets 0.75; at 600 it would get 0.25,
        // which the default minScale lifts to 0.5.
        float scale = Math.Clamp(1f - d / Extent(view), minScale, maxScale);
        // A view of no extent with the item exactly at its centre gives 0 / 0, which Math.Clamp
        // lets through as NaN. The item is left as it was, and the next one lines up with the last
        // item placed.
        if (float.IsNaN(scale)) return;

        // Size and scale come before the position, because the item's own bounds, measured below,
        // depend on both.
        item.SetSizeWithCurrentAnchors(itemSize);
        item.Transform.LocalScale = new Vector3(scale, scale, scale);
        onScaleEvent.Invoke(new ScaleEventData(item, scale));

        Vector3 pos;
        // The first item placed hangs on the view centre plus the offset; each later one is set
        // against the edge of the one before it.
        if (previous is null)
        {
            Vector3 c = view.Center;
            pos = Horizontal
                ? new Vector3(c.X + (inversePositioning ? -actualDesplacement.X : actualDesplacement.X), c.Y, 0f)
                : new Vector3(c.X, c.Y + (inversePositioning ? actualDesplacement.Y : -actualDesplacement.Y), 0f);
        }
        else
        {
            Bounds prev = GetBounds(previous);
            Bounds own = GetBounds(item);
            // The cross axis is copied from the previous item. Along the scroll axis the position
            // is taken as the item's middle: with the previous right edge at 150, an own width of
            // 80 and a spacing of 10, it lands at 200.
            pos = previous.Transform.Position;
            if (Horizontal)
                pos.X = inversePositioning ? prev.Min.X - own.Size.X / 2f - spacing : prev.Max.X + own.Size.X / 2f + spacing;
            else
                pos.Y = inversePositioning ? prev.Max.Y + own.Size.Y / 2f + spacing : prev.Min.Y - own.Size.Y / 2f - spacing;
        }
        item.Transform.Position = new Vector3(pos.X, pos.Y, 0f);

        if (scale > largest)
        {
            largest = scale;
            itemCentered = item;
            centred = i;
        }
        previous = item;
    }

    /// <summary>
    /// Returns the end item nearest the view once the row lies wholly outside it, or null while any
    /// of it could still show. For a left-to-right row, that is the first item when it starts
    /// beyond the view's right edge. Merely touching the edge does not count.
    /// </summary>
    private RectTransform? OverrunTarget(Bounds view, Bounds first, Bounds last, RectTransform[] items)
    {
        if (Horizontal)
        {
            if (!inversePositioning)
            {
                if (first.Min.X > view.Max.X) return items[0];
                if (last.Max.X < view.Min.X) return items[^1];
            }
            else
            {
                if (first.Max.X < view.Min.X) return items[0];
                if (last.Min.X > view.Max.X) return items[^1];
            }
        }
        else if (!inversePositioning)
        {
            if (first.Max.Y < view.Min.Y) return items[0];
            if (last.Min.Y > view.Max.Y) return items[^1];
        }
        else
        {
            if (first.Min.Y > view.Max.Y) return items[0];
            if (last.Max.Y < view.Min.Y) return items[^1];
        }
        return null;
    }

    public float GetDistanceToCenter(RectTransform item, bool withSign)
    {
        Vector3 c = ViewBounds.Center;
        Vector3 ic = GetBounds(item).Center;
        float d = Horizontal ? c.X - ic.X : c.Y - ic.Y;
        // Flipped so that the signed result keeps matching the offset, which runs the other way
        // here. With the centre at 100 and an item at 70, the result is 30 normally and -30 when
        // inverse; either is the X step that brings the item in.
        if (inversePositioning) d = -d;
        return withSign ? d : MathF.Abs(d);
    }

    /// <summary>
    /// Chooses what to snap to when motion ends. If a slot of itemSize around the centre sticks out
    /// past an end of the row, that end item is taken; otherwise it is the one the last
    /// MoveElements found centred. In a left-to-right row with the centre at 400 and a width of
    /// 100, a first item starting at 360 is chosen, since 350 is less than 360.
    /// </summary>
    public RectTransform? GetItemToCenter()
    {
        RectTransform[] items = GetItems();
        if (items.Length == 0) return null;
        Vector3 c = ViewBounds.Center;
        Bounds first = GetBounds(items[0]);
        Bounds last = GetBounds(items[^1]);
        if (Horizontal)
        {
            float h = itemSize.X / 2f;
            if (!inversePositioning)
            {
                if (c.X - h < first.Min.X) return items[0];
                if (c.X + h > last.Max.X) return items[^1];
            }
            else
            {
                if (c.X + h > first.Max.X) return items[0];
                if (c.X - h < last.Min.X) return items[^1];
            }
        }
        else
        {
            float h = itemSize.Y / 2f;
            if (!inversePositioning)
            {
                if (c.Y + h > first.Max.Y) return items[0];
                if (c.Y - h < last.Max.Y) return items[^1];
            }
            else
            {
                if (c.Y - h < first.Max.Y) return items[0];
                if (c.Y + h > last.Max.Y) return items[^1];
            }
        }
        return itemCentered;
    }

    private Vector2 DragPosition(PointerEventData e)
    {
        Vector3 local = Transform.InverseTransformDirection(new Vector3(e.Position, 0f));
        Vector3 back = Transform.TransformDirection(local);
        return new Vector2(back.X, back.Y);
    }

    /// <summary>
    /// Turns pointer movement into an offset step. The vertical order is reversed because the
    /// offset grows downwards, and inversePositioning swaps each case. Both parts are limited to
    /// half the view's extent along the scroll axis, so a view 800 wide moves by at most 400 in one
    /// step.
    /// </summary>
    public Vector2 GetDragVeolcity(Vector2 current, Vector2 last)
    {
        float half = Extent(ViewBounds) / 2f;
        Vector2 step = Horizontal
            ? (inversePositioning ? last - current : current - last)
            : (inversePositioning ? current - last : last - current);
        return new Vector2(Math.Clamp(step.X, -half, half), Math.Clamp(step.Y, -half, half));
    }

    public void OnBeginDrag(PointerEventData e)
    {
        // The finger takes over, so a fling or snap still running must not go on moving the items.
        StopRoutines();
        dragVelocity = Vector2.Zero;
        inDrag = true;
        snapToItem = null;
        lastDragPosition = DragPosition(e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!inDrag) return;
        snapToItem = null;
        Vector2 pos = DragPosition(e);
        Vector2 step = GetDragVeolcity(pos, lastDragPosition);
        dragVelocity = step;
        lastDragPosition = pos;
        MoveElements(step);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!inDrag) return;
        inDrag = false;
        Vector2 pos = DragPosition(e);
        // Measured from the last OnDrag position: letting go at that very spot gives zero speed,
        // and DOInertia then ends on its first round and goes on to the snap.
        dragVelocity = GetDragVeolcity(pos, lastDragPosition);
        lastDragPosition = pos;
        // With inertia on, the snap is left to the end of DOInertia.
        if (inertia) StartInertia();
        else if (AutoSnap) SnapTo(GetItemToCenter());
    }

    public void OnScroll(PointerEventData e)
    {
        // A running DOSnap finds no target on its next round and ends.
        snapToItem = null;
        // The axes get opposite signs: one notch up with the default multiplier gives (-20, 20),
        // and placement uses only the part along the scroll axis.
        Vector2 step = new(-e.ScrollDelta.Y * scrollMultiplier, e.ScrollDelta.Y * scrollMultiplier);
        dragVelocity = step;
        MoveElements(step);
    }

    private void StartInertia()
    {
        if (!inertia || !IsActiveAndEnabled) return;
        StopRoutines();
        StartCoroutine(DOInertia(), InertiaRoutine);
    }

    private IEnumerator DOInertia()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            dragVelocity *= inertiaResitance;
            float along = Horizontal ? dragVelocity.X : dragVelocity.Y;
            if (MathF.Abs(along) < InertiaStopSpeed)
            {
                dragVelocity = Vector2.Zero;
                // SnapTo does nothing for null, so an empty carousel simply comes to rest.
                if (AutoSnap) SnapTo(GetItemToCenter());
                yield break;
            }
            MoveElements(dragVelocity);
        }
    }

    public void SnapTo(RectTransform? item)
    {
        if (!item.Alive()) return;
        StopRoutines();
        dragVelocity = Vector2.Zero;
        // Must be set before the routine starts, as DOSnap reads its target from this field. On an
        // inactive carousel the target is stored but no movement starts.
        snapToItem = item;
        if (IsActiveAndEnabled) StartCoroutine(DOSnap(), SnapRoutine);
    }

    /// <summary>Puts the item in the centre at once: buttons that slide under a finger would miss its tap.</summary>
    public void CentreNow(RectTransform? item)
    {
        if (!item.Alive() || !IsActiveAndEnabled) return;
        StopRoutines();
        dragVelocity = Vector2.Zero;
        snapToItem = null;
        Vector2 direction = Horizontal ? new Vector2(1f, 0f) : new Vector2(0f, -1f);
        // Each pass scales the items by where the previous one left them, so the gaps settle over a few passes.
        for (int pass = 0; pass < 8; pass++)
        {
            float d = GetDistanceToCenter(item!, true);
            // Moves by the distance measured before this pass, so even the last pass closes its
            // remaining gap. Unlike DOSnap, this raises no onSnapRectTransformEvent.
            MoveElements(direction * d);
            if (MathF.Abs(d) < SnapFinishDistance) break;
        }
    }

    /// <summary>
    /// An index out of range is logged and brought to the nearer end: -1 goes to item 0, and 7 in a
    /// list of five goes to item 4. An empty list has nothing to snap to.
    /// </summary>
    public void SnapTo(int index)
    {
        RectTransform[] items = GetItems();
        if (index < 0)
        {
            Log.Error("Index " + index + " not exists, snapping to first item");
            SnapTo(0);
            return;
        }
        if (index < items.Length && items[index].Alive())
        {
            SnapTo(items[index]);
            return;
        }
        if (items.Length == 0) return;
        Log.Error("Index " + index + " not exists, snapping to last item");
        SnapTo(items.Length - 1);
    }

    private IEnumerator DOSnap()
    {
        if (snapToItem is null) yield break;
        // MoveElements can itself start a snap; waiting first keeps that snap from moving the
        // items again inside the same pass.
        yield return null;
        Vector2 direction = Horizontal ? new Vector2(1f, 0f) : new Vector2(0f, -1f);
        while (true)
        {
            // Read afresh each round, so clearing snapToItem elsewhere ends the snap.
            RectTransform? target = snapToItem;
            if (!target.Alive()) yield break;
            float d = GetDistanceToCenter(target!, true);
            if (MathF.Abs(d) < SnapFinishDistance)
            {
                // Listeners are told while the item is still up to one unit off; the move below
                // closes that gap.
                onSnapRectTransformEvent.Invoke(new SnapEventData(target!));
                snapToItem = null;
                MoveElements(direction * d);
                yield break;
            }
            // Covers a fifth of what is left each frame, so the snap eases out: 100, 80, 64 and so
            // on, leaving scale changes aside.
            MoveElements(direction * d / SnapDivisor);
            yield return null;
        }
    }

    /// <summary>
    /// Stops by name, so both routines must be started under these same constants.
    /// </summary>
    public void StopRoutines()
    {
        StopCoroutine(InertiaRoutine);
        StopCoroutine(SnapRoutine);
    }

    protected override void OnDisable() => StopAllCoroutines();

    protected override void OnDestroy()
    {
        StopRoutines();
        StopAllCoroutines();
        itemsCache = null;
        snapToItem = null;
        Enabled = false;
    }
}
