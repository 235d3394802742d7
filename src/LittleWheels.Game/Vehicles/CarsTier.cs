namespace LittleWheels.Game.Vehicles;

/// <summary>A group of vehicles offered together by the drivers stage.</summary>
[Serializable]
public sealed class CarsTier
{
    public CarInfo[] cars = Array.Empty<CarInfo>();
}
