namespace LittleWheels.Engine.Services;

/// <summary>The SDK stand-ins and platform services the game reaches, each replaceable by the host or a test.</summary>
public sealed class ServiceRegistry
{
    private readonly ILinkOpener _links;

    public ServiceRegistry(ILinkOpener links) => _links = links;

    public ILinkOpener Links => _links;
    public IMediationAds MediationAds { get; set; } = new NullMediationAds();
    public IKidsAds KidsAds { get; set; } = new NullKidsAds();
    public IAnalyticsService Analytics { get; set; } = new NullAnalytics();
    public IAttributionService Attribution { get; set; } = new AttributionStandIn();
    public IWebRequests Web { get; set; } = new HttpWebRequests();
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
