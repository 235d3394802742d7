using System.Net.NetworkInformation;

namespace LittleWheels.Engine.Services;

/// <summary>A parameter value of an analytics event: text, integer or boolean.</summary>
public readonly record struct EventValue(object Value)
{
    /// <summary>
    /// The three conversions let call sites pass a plain string, int or bool as a parameter value.
    /// </summary>
    public static implicit operator EventValue(string s) => new(s);
    public static implicit operator EventValue(int i) => new(i);
    public static implicit operator EventValue(bool b) => new(b);
    /// <summary>
    /// Numbers are formatted with the invariant culture, so -5 gives "-5" whatever the machine's
    /// locale. Strings are not IFormattable and come back unchanged through the last arm.
    /// </summary>
    public override string ToString() => Value switch
    {
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => Value.ToString() ?? "",
    };
}

/// <summary>The analytics service: an event name with an ordered parameter map.</summary>
public interface IAnalyticsService
{
    /// <summary>
    /// A list of pairs rather than a dictionary keeps the parameters in the caller's order and does
    /// not itself forbid a repeated key.
    /// </summary>
    void ReportEvent(string name, IReadOnlyList<KeyValuePair<string, EventValue>> parameters);
}

public interface IAttributionService
{
    void Start();
}

/// <summary>Result of one HTTP GET: a transport error text, or the response text.</summary>
public sealed class WebResponse
{
    /// <summary>
    /// Check this before the other two properties: a pending response has a null Error and an empty
    /// Text, which looks just like a successful empty answer.
    /// </summary>
    public bool IsDone { get; internal set; }
    public string? Error { get; internal set; }
    public string Text { get; internal set; } = "";

    /// <summary>
    /// Fills in the result in one go. A null text is stored as empty, and a later call overwrites
    /// the earlier result.
    /// </summary>
    public void Complete(string? error, string text)
    {
        Error = error;
        Text = text ?? "";
        // Set last, so code that sees IsDone as true finds Error and Text already filled in.
        IsDone = true;
    }
}

/// <summary>HTTP GET whose completion arrives on the main thread (the runtime's queue).</summary>
public interface IWebRequests
{
    /// <summary>
    /// The returned response may still be pending or may already be done, so callers have to handle
    /// both.
    /// </summary>
    WebResponse Get(string url);
}

public interface INetworkState
{
    bool IsAvailable { get; }
}

/// <summary>The host platform's plugin call (a static boolean method called with the current activity).</summary>
public interface IHostBridge
{
    bool CallStaticBool(string className, string method);
}

public enum AdKind { Banner, Interstitial, Rewarded }

/// <summary>The ad-mediation service as the game sees it. Every event is raised on the main thread.</summary>
public interface IMediationAds
{
    string SdkKey { get; set; }
    bool HasUserConsent { get; set; }
    bool IsInitialized { get; }
    event Action? Initialized;
    /// <summary>
    /// Completion is told by Initialized, which an implementation may raise before this method
    /// returns.
    /// </summary>
    void Initialize();
    void ShowDebugger();

    void CreateBanner(string adUnitId, string position);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);
    void SetBannerPosition(string adUnitId, string position);
    event Action<string>? BannerLoaded;
    /// <summary>
    /// The first argument is the ad unit id, the second the failure text; the other two-argument
    /// events keep the same order.
    /// </summary>
    event Action<string, string>? BannerLoadFailed;

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);
    event Action<string>? InterstitialLoaded;
    event Action<string, string>? InterstitialLoadFailed;
    event Action<string, string>? InterstitialDisplayFailed;
    event Action<string>? InterstitialHidden;

    void LoadRewarded(string adUnitId);
    bool IsRewardedReady(string adUnitId);
    void ShowRewarded(string adUnitId);
    event Action<string>? RewardedLoaded;
    event Action<string, string>? RewardedLoadFailed;
    event Action<string, string>? RewardedDisplayFailed;
    event Action<string>? RewardedDisplayed;
    event Action<string>? RewardedClicked;
    event Action<string>? RewardedHidden;
    event Action<string>? RewardReceived;
}

/// <summary>The child-directed ad network as the game sees it. Every event is raised on the main thread.</summary>
public interface IKidsAds
{
    void LoadInterstitial(bool autoShow);
    bool IsInterstitialLoaded { get; }
    void ShowInterstitial();
    event Action? InterstitialOpened;
    event Action? InterstitialClosed;
    event Action? InterstitialReady;
    event Action<string>? InterstitialLoadFailed;

    void LoadBanner(bool autoShow, string position);
    void ShowBanner();
    void HideBanner();
    void SetBannerPosition(string position);
    event Action? BannerReady;
    event Action<string>? BannerError;
}

// Stand-ins that never fill: the game's own ads issue replaces them with house ads.
#pragma warning disable CS0067 // events of stand-ins that never fire
internal sealed class NullMediationAds : IMediationAds
{
    public string SdkKey { get; set; } = "";
    public bool HasUserConsent { get; set; }
    public bool IsInitialized { get; private set; }
    public event Action? Initialized;
    public void Initialize()
    {
        // The flag changes before the event is raised, so handlers can rely on it and start
        // loading ads straight away.
        IsInitialized = true;
        Initialized?.Invoke();
    }
    public void ShowDebugger() { }
    public void CreateBanner(string adUnitId, string position) => BannerLoadFailed?.Invoke(adUnitId, "no fill");
    public void ShowBanner(string adUnitId) { }
    public void HideBanner(string adUnitId) { }
    public void SetBannerPosition(string adUnitId, string position) { }
    public event Action<string>? BannerLoaded;
    public event Action<string, string>? BannerLoadFailed;
    /// <summary>
    /// The failure arrives while the caller is still inside this method. A handler that loads again
    /// at once would recurse without end, so retries need a delay.
    /// </summary>
    public void LoadInterstitial(string adUnitId) => InterstitialLoadFailed?.Invoke(adUnitId, "no fill");
    public bool IsInterstitialReady(string adUnitId) => false;
    /// <summary>
    /// Fails even though readiness was never claimed, so a caller that skips the readiness check
    /// still gets an outcome.
    /// </summary>
    public void ShowInterstitial(string adUnitId) => InterstitialDisplayFailed?.Invoke(adUnitId, "not ready");
    public event Action<string>? InterstitialLoaded;
    public event Action<string, string>? InterstitialLoadFailed;
    public event Action<string, string>? InterstitialDisplayFailed;
    public event Action<string>? InterstitialHidden;
    public void LoadRewarded(string adUnitId) => RewardedLoadFailed?.Invoke(adUnitId, "no fill");
    public bool IsRewardedReady(string adUnitId) => false;
    /// <summary>
    /// RewardReceived is not raised on this path, so a failed display grants nothing by itself.
    /// </summary>
    public void ShowRewarded(string adUnitId) => RewardedDisplayFailed?.Invoke(adUnitId, "not ready");
    public event Action<string>? RewardedLoaded;
    public event Action<string, string>? RewardedLoadFailed;
    public event Action<string, string>? RewardedDisplayFailed;
    public event Action<string>? RewardedDisplayed;
    public event Action<string>? RewardedClicked;
    public event Action<string>? RewardedHidden;
    public event Action<string>? RewardReceived;
}

internal sealed class NullKidsAds : IKidsAds
{
    public void LoadInterstitial(bool autoShow) => InterstitialLoadFailed?.Invoke("no fill");
    public bool IsInterstitialLoaded => false;
    /// <summary>
    /// Raises nothing, since this contract has no display-failed event. Callers must go by
    /// IsInterstitialLoaded or the load failure instead of waiting for InterstitialClosed.
    /// </summary>
    public void ShowInterstitial() { }
    public event Action? InterstitialOpened;
    public event Action? InterstitialClosed;
    public event Action? InterstitialReady;
    public event Action<string>? InterstitialLoadFailed;
    /// <summary>
    /// Fails whatever the position or autoShow value; the banner's failure event is BannerError,
    /// not a load-failed event.
    /// </summary>
    public void LoadBanner(bool autoShow, string position) => BannerError?.Invoke("no fill");
    public void ShowBanner() { }
    public void HideBanner() { }
    public void SetBannerPosition(string position) { }
    public event Action? BannerReady;
    public event Action<string>? BannerError;
}
#pragma warning restore CS0067

internal sealed class NullAnalytics : IAnalyticsService
{
    public void ReportEvent(string name, IReadOnlyList<KeyValuePair<string, EventValue>> parameters) { }
}

internal sealed class NullAttribution : IAttributionService
{
    public void Start() { }
}

/// <summary>Answers every request with a transport error (no event server configured).</summary>
internal sealed class NullWebRequests : IWebRequests
{
    public WebResponse Get(string url)
    {
        var r = new WebResponse();
        // Completed before it is returned, so IsDone is true at the caller's first check and no
        // waiting loop is entered.
        r.Complete("no network service", "");
        return r;
    }
}

internal sealed class NullHostBridge : IHostBridge
{
    /// <summary>
    /// The caller cannot tell this answer from a real host method that returned false.
    /// </summary>
    public bool CallStaticBool(string className, string method) => false;
}

/// <summary>Network availability from the operating system's interfaces: any up interface other than loopback.</summary>
public sealed class OsNetworkState : INetworkState
{
    public bool IsAvailable
    {
        get
        {
            try
            {
                // Needs one interface that passes both tests: up, and neither loopback nor tunnel.
                // With Wi-Fi down and only loopback up, the result is false.
                return NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                    n.OperationalStatus == OperationalStatus.Up &&
                    n.NetworkInterfaceType is not NetworkInterfaceType.Loopback and not NetworkInterfaceType.Tunnel);
            }
            catch (NetworkInformationException)
            {
                // A failed query counts as offline, so reading the property does not throw this
                // exception at the caller.
                return false;
            }
        }
    }
}
