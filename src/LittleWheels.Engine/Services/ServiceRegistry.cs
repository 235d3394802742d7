using System.Diagnostics;

namespace LittleWheels.Engine.Services;

/// <summary>Opens a web or store link outside the game.</summary>
public interface ILinkOpener
{
    /// <summary>Opens the link; false when it was refused or could not be opened.</summary>
    bool Open(Uri link);
}

/// <summary>Remembers links instead of opening them (tests, headless runs).</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    private readonly List<Uri> _opened = new();
    public IReadOnlyList<Uri> Opened => _opened;

    public bool Open(Uri link)
    {
        _opened.Add(link);
        return true;
    }
}

/// <summary>Hands the link to the system's opener directly, never through a shell.</summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    public bool Open(Uri link)
    {
        var psi = new ProcessStartInfo { UseShellExecute = false, RedirectStandardError = false };
        if (OperatingSystem.IsWindows())
        {
            psi.FileName = "rundll32";
            psi.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (OperatingSystem.IsMacOS())
        {
            psi.FileName = "open";
        }
        else
        {
            psi.FileName = "xdg-open";
        }
        psi.ArgumentList.Add(link.AbsoluteUri);
        try
        {
            using Process? p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open a link: {e.Message}");
            return false;
        }
    }
}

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
    public bool OpenUrl(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("Refused to open a link that is not http or https");
            return false;
        }
        return _links.Open(uri);
    }
}

/// <summary>Static view of the current runtime's link opener.</summary>
public static class Application
{
    public static bool OpenURL(string? url) => Runtime.Current.Services.OpenUrl(url);
    public static string systemLanguage => Runtime.Current.SystemLanguage;

    /// <summary>Asks the host to end the game at the end of this frame (preferences are saved on the way out).</summary>
    public static void Quit() => Runtime.Current.RequestQuit();
}
