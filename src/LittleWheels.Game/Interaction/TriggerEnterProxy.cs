/*
 * Relays a 2D trigger entry to one callback, the one given to whichever Init overload ran last;
 * until one has run, an entry does nothing.
 */
using LittleWheels.Engine;
using LittleWheels.Engine.Physics2D;

namespace LittleWheels.Game.Interaction;

/// <summary>Forwards trigger entries of a child collider to a stage's callback.</summary>
public class TriggerEnterProxy : Component
{
    private int _id;
    private Action<int>? _onCollision;
    private Action? _onCollisionSimple;
    private bool _isSimple;

    public void Init(int id, Action<int>? onCollision)
    {
        _id = id;
        _onCollision = onCollision;
        _isSimple = false;
    }

    public void Init(Action? onCollision)
    {
        _onCollisionSimple = onCollision;
        _isSimple = true;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // The entering collider is not passed on; an id lets one callback tell several proxies
        // apart.
        if (_isSimple) _onCollisionSimple?.Invoke();
        else _onCollision?.Invoke(_id);
    }
}
