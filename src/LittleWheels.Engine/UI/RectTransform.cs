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

    public Vector2 AnchoredPosition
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
    public Rect Rect => new(-pivot.X * _rectSize.X, -pivot.Y * _rectSize.Y, _rectSize.X, _rectSize.Y);

    public RectTransform? ParentRect => Transform.Parent?.GetComponent<RectTransform>();

    /// <summary>Sets the size for fixed anchors (a size along an axis whose anchors are together).</summary>
    public void SetSizeWithCurrentAnchors(Vector2 size)
    {
        Vector2 parentSize = ParentRect?._rectSize ?? Vector2.Zero;
        sizeDelta = size - (anchorMax - anchorMin) * parentSize;
        _rectSize = size;
        _layoutDirty = true;
    }

    /// <summary>World corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        Rect r = Rect;
        corners[0] = Transform.TransformPoint(new Vector3(r.XMin, r.YMin, 0));
        corners[1] = Transform.TransformPoint(new Vector3(r.XMin, r.YMax, 0));
        corners[2] = Transform.TransformPoint(new Vector3(r.XMax, r.YMax, 0));
        corners[3] = Transform.TransformPoint(new Vector3(r.XMax, r.YMin, 0));
    }

    /// <summary>Screen-space bounds (world corners).</summary>
    public Bounds WorldBounds
    {
        get
        {
            Rect r = Rect;
            Vector3 a = Transform.TransformPoint(new Vector3(r.XMin, r.YMin, 0));
            Vector3 b = Transform.TransformPoint(new Vector3(r.XMax, r.YMax, 0));
            return Bounds.FromMinMax(Vector3.Min(a, b), Vector3.Max(a, b));
        }
    }

    /// <summary>Screen point inside the rectangle (with the element's rotation and scale).</summary>
    public bool Contains(Vector2 screen)
    {
        Vector3 local = Transform.InverseTransformPoint(new Vector3(screen, 0));
        Rect r = Rect;
        return local.X >= r.XMin && local.X <= r.XMax && local.Y >= r.YMin && local.Y <= r.YMax;
    }

    private void SyncFromTransform()
    {
        if (!_laidOut) return;
        Vector3 lp = Transform.LocalPosition;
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
        Vector3 lp = Transform.LocalPosition;
        var target = new Vector3(_anchorRef + _anchoredPosition, lp.Z);
        if (target != lp) Transform.LocalPosition = target;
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
