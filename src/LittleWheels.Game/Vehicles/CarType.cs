namespace LittleWheels.Game.Vehicles;

/// <summary>Category of a vehicle; the value names double as background resource names ("Sprites/" + name).</summary>
public enum CarType
{
    SpecialEmergency = 0,
    WorkTechnics = 1,
    PublicTransport = 2,
}
