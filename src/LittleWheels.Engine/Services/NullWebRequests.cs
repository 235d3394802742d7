namespace LittleWheels.Engine.Services;

/// <summary>Answers every request with a transport error (no event server configured).</summary>
internal sealed class NullWebRequests : IWebRequests
{
    public WebResponse Get(string url)
    {
        var r = new WebResponse();
        r.Complete("no network service", "");
        return r;
    }
}
