using System.Numerics;

namespace LittleWheels.Engine.UI;

/// <summary>
/// Rectangle layout of a UI element inside its parent's rectangle: anchors, pivot, anchored position and size
/// delta. The layout pass writes the element's local position; world positions of UI elements are screen pixels.
/// Moving the transform directly (a carousel placing items) is kept: the anchored position follows it.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    [NonSerialized] internal Vector2 _rectSize;
    [NonSerialized] internal Vector2 _anchorRef;
    [NonSerialized] internal Vector3 _written;
    [NonSerialized] internal bool _laidOut;
    [NonSerialized] internal bool _layoutDirty = true;

    public Vector2 anchoredPosition
    {
        get
        {
            SyncFromTransform();
            return _anchoredPosition;
        }
        set
        {
            _anchoredPosition = value;
            if (_laidOut) WriteLocal();
        }
    }

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect rect => new(-pivot.X * _rectSize.X, -pivot.Y * _rectSize.Y, _rectSize.X, _rectSize.Y);

    public RectTransform? parentRect => transform.parent?.GetComponent<RectTransform>();

    /// <summary>Sets the size for fixed anchors (a size along an axis whose anchors are together).</summary>
    public void SetSizeWithCurrentAnchors(Vector2 size)
    {
        Vector2 parentSize = parentRect?._rectSize ?? Vector2.Zero;
        sizeDelta = size - (anchorMax - anchorMin) * parentSize;
        _rectSize = size;
        _layoutDirty = true;
    }

    /// <summary>World corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        Rect r = rect;
        corners[0] = transform.TransformPoint(new Vector3(r.xMin, r.yMin, 0));
        corners[1] = transform.TransformPoint(new Vector3(r.xMin, r.yMax, 0));
        corners[2] = transform.TransformPoint(new Vector3(r.xMax, r.yMax, 0));
        corners[3] = transform.TransformPoint(new Vector3(r.xMax, r.yMin, 0));
    }

    /// <summary>Screen-space bounds (world corners).</summary>
    public Bounds worldBounds
    {
        get
        {
            Rect r = rect;
            Vector3 a = transform.TransformPoint(new Vector3(r.xMin, r.yMin, 0));
            Vector3 b = transform.TransformPoint(new Vector3(r.xMax, r.yMax, 0));
            return Bounds.FromMinMax(Vector3.Min(a, b), Vector3.Max(a, b));
        }
    }

    /// <summary>Screen point inside the rectangle (with the element's rotation and scale).</summary>
    public bool Contains(Vector2 screen)
    {
        Vector3 local = transform.InverseTransformPoint(new Vector3(screen, 0));
        Rect r = rect;
        return local.X >= r.xMin && local.X <= r.xMax && local.Y >= r.yMin && local.Y <= r.yMax;
    }

    private void SyncFromTransform()
    {
        if (!_laidOut) return;
        Vector3 lp = transform.localPosition;
        if (lp != _written)
        {
            _anchoredPosition = new Vector2(lp.X, lp.Y) - _anchorRef;
            _written = lp;
        }
    }

    /// <summary>One layout step against the parent's rectangle (size in local units, pivot at the origin).</summary>
    internal bool Layout(Vector2 parentSize, Vector2 parentPivot)
    {
        SyncFromTransform();
        Vector2 parentMin = -parentPivot * parentSize;
        Vector2 aMin = parentMin + anchorMin * parentSize;
        Vector2 aMax = parentMin + anchorMax * parentSize;
        Vector2 size = aMax - aMin + sizeDelta;
        size = Vector2.Max(size, Vector2.Zero);
        bool changed = size != _rectSize || !_laidOut;
        _rectSize = size;
        _anchorRef = Vector2.Lerp(aMin, aMax, pivot);
        _laidOut = true;
        WriteLocal();
        return changed;
    }

    private void WriteLocal()
    {
        Vector3 lp = transform.localPosition;
        var target = new Vector3(_anchorRef + _anchoredPosition, lp.Z);
        if (target != lp) transform.localPosition = target;
        _written = target;
    }

    /// <summary>Fills the parent (anchors at the corners, no size delta).</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        _layoutDirty = true;
    }
}
