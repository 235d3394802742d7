/*
 * Lets callers ask whether a network is available right now.
 */
namespace LittleWheels.Engine.Services;

public interface INetworkState
{
    bool IsAvailable { get; }
}
