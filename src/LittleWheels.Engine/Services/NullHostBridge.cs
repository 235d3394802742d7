/*
 * Answers false to every host call, whatever class or method is named.
 */
namespace LittleWheels.Engine.Services;

internal sealed class NullHostBridge : IHostBridge
{
    public bool CallStaticBool(string className, string method) => false;
}
