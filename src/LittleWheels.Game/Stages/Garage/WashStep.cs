namespace LittleWheels.Game.Stages.Garage;

/// <summary>The car wash's steps in order: foam, brush, rinse, then done. A foam point reports the step it finished.</summary>
public enum WashStep
{
    Foam = 0,
    Brush = 1,
    Water = 2,
    Finished = 3,
}
