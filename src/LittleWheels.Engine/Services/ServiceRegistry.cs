namespace LittleWheels.Engine.Services;

/// <summary>
/// The platform services the game reaches, each replaceable by the host or a test. Nothing here reaches the network
/// by default: the executable wires real web requests.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly ILinkOpener _links;

    public ServiceRegistry(ILinkOpener links) => _links = links;

    public ILinkOpener Links => _links;
    public IAnalyticsService Analytics { get; set; } = new NullAnalytics();
    public IWebRequests Web { get; set; } = new NullWebRequests();
    public INetworkState Network { get; set; } = new OsNetworkState();
    public IHostBridge HostBridge { get; set; } = new NullHostBridge();

    /// <summary>Opens an http or https link; anything else is refused with a warning.</summary>
    public bool OpenUrl(string? url) => OpenUrl(url, static _ => { });

    /// <summary>As <see cref="OpenUrl(string?)"/>; <paramref name="failedLater"/> hears of a failure the opener reports after starting.</summary>
    public bool OpenUrl(string? url, Action<string> failedLater)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("Refused to open a link that is not http or https");
            return false;
        }
        return _links.Open(uri, failedLater);
    }
}
