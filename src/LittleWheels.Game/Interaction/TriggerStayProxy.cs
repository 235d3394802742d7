using LittleWheels.Engine;
using LittleWheels.Engine.Physics2D;

namespace LittleWheels.Game.Interaction;

/// <summary>Forwards every physics step of a lasting trigger contact to a stage's callback.</summary>
public class TriggerStayProxy : Component
{
    private Action<Collider2D>? _onCollision;

    public void Init(Action<Collider2D>? onCollision) => _onCollision = onCollision;

    protected override void OnTriggerStay2D(Collider2D other) => _onCollision?.Invoke(other);
}
