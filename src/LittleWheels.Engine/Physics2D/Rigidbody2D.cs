using System.Numerics;

namespace LittleWheels.Engine.Physics2D;

/// <summary>
/// Marks an object (and the colliders below it) as moving, so its colliders get contacts with static ones.
/// Nothing is simulated: bodies move only when their transforms are written. A disabled body counts as absent.
/// </summary>
public sealed class Rigidbody2D : Component
{
    /// <summary>A marker only; kinematic and non-kinematic bodies behave the same here.</summary>
    public bool isKinematic;

    /// <summary>
    /// Continuous contacts: in each step the body's colliders also meet the static colliders they passed over on
    /// the straight way from where they were at the last step, so a fast stroke misses nothing between two steps.
    /// </summary>
    public bool continuous;

    [NonSerialized] internal bool _simulating;

    public Vector2 Position
    {
        get
        {
            Vector3 p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    internal override void EngineEnable()
    {
        _simulating = true;
        PhysicsWorld.BodyChanged(this);
    }

    internal override void EngineDisable()
    {
        if (!_simulating) return;
        _simulating = false;
        PhysicsWorld.BodyChanged(this);
    }

    internal override void EngineDetach() => EngineDisable();
}
