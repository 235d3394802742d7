namespace LittleWheels.Game.Content;

/// <summary>What a stage needs of a vehicle to finish it; a vehicle without it would leave the child stuck.</summary>
[Flags]
public enum VehicleNeeds
{
    None = 0,
    FoamPositions = 1,
    PaintPositions = 2,
    FuelInlet = 4,
    Wheels = 8,
    Driver = 16,
}
