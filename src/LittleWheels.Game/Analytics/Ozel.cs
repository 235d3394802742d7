using LittleWheels.Engine;

namespace LittleWheels.Game.Analytics;

public static class Ozel
{
    /// <summary>Whether the device has a network connection, as the host's network state reports it.</summary>
    public static bool IsNetworkAvailable => Runtime.Current.Services.Network.IsAvailable;
}
