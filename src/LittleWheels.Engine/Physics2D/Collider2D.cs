namespace LittleWheels.Engine.Physics2D;

// Placeholder until the contact engine lands.
public abstract class Collider2D : Component
{
}
