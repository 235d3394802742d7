namespace LittleWheels.Engine.Rendering;

/// <summary>Something an <see cref="Animator"/> drives each frame. Mark implementations [Serializable] so clones copy them.</summary>
public interface IAnimatorMotion
{
    /// <summary>One frame: <paramref name="deltaTime"/> is game time times the animator's speed.</summary>
    void Advance(Animator animator, float deltaTime);
}
