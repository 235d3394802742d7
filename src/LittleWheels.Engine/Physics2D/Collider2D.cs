using System.Numerics;

namespace LittleWheels.Engine.Physics2D;

/// <summary>
/// A 2D shape on a scene object, for point tests and trigger contacts. Only x and y count.
/// Contacts are reported for pairs where at least one collider belongs to a <see cref="Rigidbody2D"/>
/// and at least one is a trigger; colliders of the same body never touch each other.
/// </summary>
public abstract class Collider2D : Component
{
    private bool _isTrigger;
    private Vector2 _offset;

    // Registration with the world; a fresh id on every registration, so a pair that was broken
    // (disable, removal, deactivation) always enters again rather than continuing.
    [NonSerialized] internal PhysicsWorld? _world;
    [NonSerialized] internal int _id;
    [NonSerialized] internal int _index = -1;
    [NonSerialized] internal bool _isDynamic;
    [NonSerialized] internal Rigidbody2D? _body;
    [NonSerialized] internal bool _bodyDirty;
    [NonSerialized] internal bool _queued;
    [NonSerialized] internal int _stamp;
    [NonSerialized] internal GridSpan _span;
    // Where the shape's bounds were centred at the last step (for continuous bodies); none right after registering.
    [NonSerialized] internal bool _hasLastCentre;
    [NonSerialized] internal Vector2 _lastCentre;

    // World shape, recomputed lazily after a move or a shape change.
    [NonSerialized] internal bool _shapeDirty = true;
    [NonSerialized] internal float _minX, _minY, _maxX, _maxY, _z;
    [NonSerialized] internal Vector2[] _verts = Array.Empty<Vector2>();
    [NonSerialized] internal int _vertCount;
    [NonSerialized] internal float _area2; // twice the signed area; its sign is the winding
    [NonSerialized] internal Vector2 _worldCenter;
    [NonSerialized] internal float _worldRadius;

    internal abstract bool IsCircle { get; }

    /// <summary>A trigger reports enter, stay and exit; a pair of two solid colliders reports nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>Shape offset in the object's local space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            ShapeChanged();
        }
    }

    /// <summary>World axis-aligned bounds; current right after a move or a shape change.</summary>
    public Bounds Bounds
    {
        get
        {
            EnsureShape();
            return new Bounds(
                new Vector3((_minX + _maxX) * 0.5f, (_minY + _maxY) * 0.5f, _z),
                new Vector3((_maxX - _minX) * 0.5f, (_maxY - _minY) * 0.5f, 0f));
        }
    }

    /// <summary>Whether a world point lies inside the shape (boundary included). Off or inactive: never.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (!IsActiveAndEnabled) return false;
        EnsureShape();
        if (point.X < _minX || point.X > _maxX || point.Y < _minY || point.Y > _maxY) return false;
        return ShapeTests.ContainsPoint(this, point);
    }

    /// <summary>Whether the two shapes overlap now, whatever their bodies and trigger flags.</summary>
    public bool Overlaps(Collider2D other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (!IsActiveAndEnabled || !other.IsActiveAndEnabled) return false;
        EnsureShape();
        other.EnsureShape();
        return ShapeTests.BoundsOverlap(this, other) && ShapeTests.Overlap(this, other);
    }

    /// <summary>Whether this pair is in contact as of the last physics step (enter delivered, exit not yet).</summary>
    public bool IsTouching(Collider2D other) =>
        _world is not null && other is not null && _world.IsTouching(this, other);

    /// <summary>Writes the world shape and the bounds from the object's current placement.</summary>
    internal abstract void ComputeShape(in Matrix4x4 world, Vector3 lossyScale);

    internal void EnsureShape()
    {
        if (_world is not null && !_shapeDirty) return;
        Transform t = Transform;
        Matrix4x4 m = t.LocalToWorldMatrix;
        ComputeShape(m, t.LossyScale);
        _z = m.M43;
        _shapeDirty = false;
    }

    /// <summary>Derived shapes call this when their size, radius or points change.</summary>
    protected void ShapeChanged()
    {
        _shapeDirty = true;
        if (_world is not null && !_isDynamic) _world.Queue(this);
    }

    internal void TransformChanged(bool reparented)
    {
        _shapeDirty = true;
        if (_world is null) return;
        if (reparented) _bodyDirty = true;
        if (reparented || !_isDynamic) _world.Queue(this);
    }

    /// <summary>Moves the computed world shape by <paramref name="d"/> without touching the transform.</summary>
    internal void ShiftShape(Vector2 d)
    {
        for (int i = 0; i < _vertCount; i++) _verts[i] += d;
        _worldCenter += d;
        _minX += d.X;
        _maxX += d.X;
        _minY += d.Y;
        _maxY += d.Y;
    }

    /// <summary>Sets the world polygon from local points through the world matrix, and its bounds.</summary>
    internal void SetPolygon(ReadOnlySpan<Vector2> local, in Matrix4x4 m)
    {
        if (_verts.Length < local.Length) _verts = new Vector2[local.Length];
        _vertCount = local.Length;
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        for (int i = 0; i < local.Length; i++)
        {
            Vector2 p = local[i];
            var w = new Vector2(p.X * m.M11 + p.Y * m.M21 + m.M41, p.X * m.M12 + p.Y * m.M22 + m.M42);
            _verts[i] = w;
            minX = MathF.Min(minX, w.X);
            minY = MathF.Min(minY, w.Y);
            maxX = MathF.Max(maxX, w.X);
            maxY = MathF.Max(maxY, w.Y);
        }
        float a2 = 0f;
        for (int i = 0, j = _vertCount - 1; i < _vertCount; j = i++)
        {
            a2 += _verts[j].X * _verts[i].Y - _verts[i].X * _verts[j].Y;
        }
        _area2 = a2;
        if (_vertCount == 0) minX = minY = maxX = maxY = m.M41;
        _minX = minX;
        _minY = minY;
        _maxX = maxX;
        _maxY = maxY;
    }

    internal override void EngineEnable() => Runtime.Current.Physics.Register(this);
    internal override void EngineDisable() => _world?.Unregister(this);
    internal override void EngineDetach() => _world?.Unregister(this);
}
