using System.Numerics;

namespace LittleWheels.Game.Bots;

/// <summary>Plays one minigame's stage with touch 0, as a careful child would; tests and benches drive it.</summary>
public interface IMinigameBot
{
    /// <summary>
    /// Finishes the vehicle on the stage from wherever the stage stands (riding in, half done, a tool left
    /// lying about); throws when the stage does not let it.
    /// </summary>
    void FinishVehicle();

    /// <summary>What the child works on now, where a turn is more than one vehicle (a whole scene); none means the stage's vehicle.</summary>
    LittleWheels.Engine.SceneObject? Subject => null;

    /// <summary>World points a toddler hammers on this stage (its buttons); none means anywhere on the screen.</summary>
    IReadOnlyList<Vector2> Targets => Array.Empty<Vector2>();

    /// <summary>Throws when the stage's state has left what it may ever be; checked between random touches.</summary>
    void CheckState()
    {
    }
}
