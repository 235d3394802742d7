namespace LittleWheels.Engine.Services;

/// <summary>HTTP GET whose completion arrives on the main thread (the runtime's queue).</summary>
public interface IWebRequests
{
    WebResponse Get(string url);
}
