namespace LittleWheels.Engine.Tweening;

/// <summary>How a rotation tween reaches its target angles.</summary>
public enum RotateMode
{
    /// <summary>Each angle turns the short way round (never more than 180 degrees).</summary>
    Shortest,
    /// <summary>Angles are blended as plain numbers, so a target of -660 makes almost two full turns.</summary>
    Beyond360,
}
