/*
 * Gives colliders a round shape: a new radius only marks the shape stale, and EnsureShape later
 * calls ComputeShape to refresh the world centre, radius and bounds.
 */
using System.Numerics;

namespace LittleWheels.Engine.Physics2D;

/// <summary>A circle around <see cref="Collider2D.Offset"/>; its radius grows with the larger of the x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    internal override bool IsCircle => true;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    internal override void ComputeShape(in Matrix4x4 world, Vector3 lossyScale)
    {
        Vector2 o = Offset;
        _worldCenter = new Vector2(o.X * world.M11 + o.Y * world.M21 + world.M41, o.X * world.M12 + o.Y * world.M22 + world.M42);
        // Absolute values keep mirrored objects from getting a negative radius: 0.5 at scale (-2,
        // 1) gives 1.
        _worldRadius = MathF.Abs(Radius) * MathF.Max(MathF.Abs(lossyScale.X), MathF.Abs(lossyScale.Y));
        _minX = _worldCenter.X - _worldRadius;
        _maxX = _worldCenter.X + _worldRadius;
        _minY = _worldCenter.Y - _worldRadius;
        _maxY = _worldCenter.Y + _worldRadius;
        // With no vertices, ShiftShape moves just the centre and bounds.
        _vertCount = 0;
    }
}
