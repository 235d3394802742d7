using System.Numerics;
using LittleWheels.Engine.Rendering;

namespace LittleWheels.Engine.Physics2D;

/// <summary>
/// A rectangle of <see cref="Size"/> around <see cref="Collider2D.Offset"/> in local space; the transform's
/// rotation and scale turn and stretch it. Added without a size, it takes the bounds of the sprite on its
/// object when it first wakes (1 x 1 when there is none).
/// </summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;
    private bool _sizeDecided;

    [NonSerialized] private readonly Vector2[] _local = new Vector2[4];

    internal override bool IsCircle => false;

    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = value;
            _sizeDecided = true;
            ShapeChanged();
        }
    }

    internal override void EngineAttach()
    {
        if (_sizeDecided) return;
        _sizeDecided = true;
        if (GetComponent<SpriteRenderer>()?.sprite is { } sprite)
        {
            Bounds lb = sprite.LocalBounds;
            _size = new Vector2(lb.Size.X, lb.Size.Y);
            Offset = new Vector2(lb.Center.X, lb.Center.Y);
        }
    }

    internal override void ComputeShape(in Matrix4x4 world, Vector3 lossyScale)
    {
        Vector2 h = _size * 0.5f, o = Offset;
        _local[0] = new Vector2(o.X - h.X, o.Y - h.Y);
        _local[1] = new Vector2(o.X + h.X, o.Y - h.Y);
        _local[2] = new Vector2(o.X + h.X, o.Y + h.Y);
        _local[3] = new Vector2(o.X - h.X, o.Y + h.Y);
        SetPolygon(_local, world);
    }
}
