namespace LittleWheels.Game.Interaction;

/// <summary>Which idle motions a draggable makes to invite a grab; <see cref="Scale"/> has no motion.</summary>
[Flags]
public enum ChatterType
{
    None = 0,
    Position = 1,
    Rotation = 2,
    Scale = 4,
}
