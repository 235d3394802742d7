namespace LittleWheels.Engine.Tweening;

// Placeholder until the tween engine lands.
public sealed class TweenManager
{
    public void Update(float deltaTime) { _ = deltaTime; }
}
