namespace LittleWheels.Engine.Services;

/// <summary>Answers every request with a transport error: a runtime reaches no network until its host wires one.</summary>
internal sealed class NullWebRequests : IWebRequests
{
    public WebResponse Get(string url)
    {
        var r = new WebResponse();
        r.Complete("no network service", "");
        return r;
    }
}
