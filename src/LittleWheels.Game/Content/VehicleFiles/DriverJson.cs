namespace LittleWheels.Game.Content;

/// <summary>The vehicle's driver: profession, picture and seat.</summary>
internal sealed class DriverJson
{
    public string? Profession { get; set; }
    public string? Svg { get; set; }
    public float[]? Seat { get; set; }
}
