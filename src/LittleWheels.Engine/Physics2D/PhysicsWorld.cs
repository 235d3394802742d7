namespace LittleWheels.Engine.Physics2D;

// Placeholder until the contact engine lands.
public sealed class PhysicsWorld
{
    private readonly Runtime _rt;
    public PhysicsWorld(Runtime rt) => _rt = rt;
    public void Step() { _ = _rt; }
}
