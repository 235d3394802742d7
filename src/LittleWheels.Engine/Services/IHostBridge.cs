namespace LittleWheels.Engine.Services;

/// <summary>The host platform's plugin call (a static boolean method called with the current activity).</summary>
public interface IHostBridge
{
    bool CallStaticBool(string className, string method);
}
