namespace LittleWheels.Engine.Timing;

/// <summary>Waits N seconds of game time.</summary>
public sealed class WaitForSeconds
{
    public readonly float Seconds;
    public WaitForSeconds(float seconds) => Seconds = seconds;
}
