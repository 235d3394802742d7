/*
 * Passes each usage event to the analytics service and, when _needOurServer is set and an address
 * exists, sends a copy to the event server as a GET request. Static callers go through LogEvent
 * and the timer methods, which look up the scene's controller and still work without one. Start
 * launches attribution, logs the session and begins the banner loop, which runs as a coroutine.
 * Timers are start times kept in _timersDict, and stage counts live in Prefs, so they outlast the
 * component.
 */
using System.Collections;
using System.Text;
using LittleWheels.Engine;
using LittleWheels.Engine.Services;
using LittleWheels.Engine.Timing;
using LittleWheels.Game.Core;
using LittleWheels.Game.Flow;

namespace LittleWheels.Game.Analytics;

/// <summary>
/// The funnel for usage events: the analytics service always, the event server while server logging is on.
/// Also keeps the named stopwatches and reports banner exposure.
/// </summary>
public class AnalitycController : Component
{
    public const float BannerReportInterval = 15f;

    private static readonly RuntimeLocal<AnalitycController?> s_instance = new();
    private static readonly RuntimeLocal<bool> s_noAddressLogged = new();

    private static AnalitycController? _instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    /// <summary>
    /// Timer name to the Time.Elapsed value at its start; a missing key means the timer is not
    /// running.
    /// </summary>
    internal Dictionary<string, float> _timersDict = new();
    internal bool _needOurServer;

    /// <summary>The scene's controller, or none; nothing is created.</summary>
    public static AnalitycController? Instance
    {
        get
        {
            // The cached controller is used only while alive; otherwise the scene is searched
            // again, and a failed search is repeated at the next call.
            if (_instance.Alive()) return _instance;
            _instance = SceneObject.FindFirstObjectByType<AnalitycController>();
            return _instance;
        }
    }

    protected override void Start()
    {
        // Attribution is started before the first event of the session is logged.
        GameServices.Current.Attribution.Start();
        LogGameStart();
        StartCoroutine(ReportBanner(), nameof(ReportBanner));
        if (_needOurServer && ServerAddress() is not null) StartCoroutine(GetLogsEnabled(), nameof(GetLogsEnabled));
    }

    public static void LogEvent(string eventName, AnalyticsParameters content)
    {
        Runtime.Current.Services.Analytics.ReportEvent(eventName, content);
        // The server copy needs a controller to run its coroutine on; without one, only the
        // service gets the event.
        Instance?.SendToOurServer(eventName, content);
    }

    public void LogStageComleteEvent(string name, int progress, string result)
    {
        // Read before the timer can be stopped below; −1 is reported when it is not running.
        int time = GetTimer("Stage_start");
        AnalyticsParameters p = LevelParameters(name);
        p.Add("time", time);
        p.Add("result", result);
        p.Add("progress", progress);
        LogEvent("level_finish", p);
        string countKey = "game_mode_count" + name;
        // Raised only after level_finish has taken its parameters. With a stored count of 1,
        // level_finish carries 1, the store becomes 2, and the level_start logged after a win
        // carries 2. The default of 1 must match the one in LevelParameters.
        Prefs.SetInt(countKey, Prefs.GetInt(countKey, 1) + 1);
        if (result == "win") LogEvent("level_start", LevelParameters(name));
        else GetAndStopTimer("Stage_start");
    }

    private static AnalyticsParameters LevelParameters(string name) => new()
    {
        { "level_count", Prefs.GetInt("GamesPlayedCount", 0) },
        { "level_name", name },
        { "game_mode", name },
        { "game_mode_count", Prefs.GetInt("game_mode_count" + name, 1) },
    };

    public static void StartTimer(string timerName) => Instance?.StartTimerHere(timerName);

    /// <summary>
    /// −1 stands both for no controller and for a timer that is not running.
    /// </summary>
    public static int GetTimer(string timerName) => Instance?.GetTimerHere(timerName) ?? -1;

    public static int GetAndStopTimer(string timerName) => Instance?.GetAndStopTimerHere(timerName) ?? -1;

    /// <summary>Restarts the timer from now.</summary>
    public void StartTimerHere(string timerName)
    {
        _timersDict.Remove(timerName);
        _timersDict[timerName] = Time.Elapsed;
    }

    /// <summary>Whole seconds since the start, truncated; −1 for a timer that is not running.</summary>
    public int GetTimerHere(string timerName) =>
        _timersDict.TryGetValue(timerName, out float start) ? (int)(Time.Elapsed - start) : -1;

    public int GetAndStopTimerHere(string timerName)
    {
        int value = GetTimer(timerName);
        // Zero is a valid reading for a timer under a second old, so only −1 means there is
        // nothing to remove.
        if (value != -1) _timersDict.Remove(timerName);
        return value;
    }

    private static void LogGameStart()
    {
        // Taken before the increment, so the event carries this session's number and the next
        // start gets the following one.
        var parameters = new AnalyticsParameters { { "snum", Prefs.GetSessionNumber() } };
        Prefs.IncrementSessionNumber();
        LogEvent("game_start", parameters);
    }

    private void SendToOurServer(string message, AnalyticsParameters parameters)
    {
        // The coroutine runs on this component, so an inactive or disabled controller sends
        // nothing.
        if (!_needOurServer || !IsActiveAndEnabled) return;
        if (ServerAddress() is null) return;
        StartCoroutine(GET(message, parameters));
    }

    /// <summary>
    /// The event server's base address ending in "/", or none when it is not set (logged once). The paths are
    /// joined below the base, so "http://host:8080" and "http://host:8080/" reach the same "events/" page.
    /// </summary>
    private static string? ServerAddress()
    {
        string url = GameEnvironment.Settings.EventServerUrl;
        if (url.Length > 0) return url.EndsWith('/') ? url : url + "/";
        if (!s_noAddressLogged.Value)
        {
            // Set before logging so that later events do not repeat the message.
            s_noAddressLogged.Value = true;
            Log.Info("Event server address is not set; no server requests are made");
        }
        return null;
    }

    /// <summary>The address as the log may show it: scheme and host, without credentials, path or query.</summary>
    private static string HostOf(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out Uri? u) ? u.Scheme + "://" + u.Authority.Split('@')[^1] + "/…" : "(not an address)";

    private static string ProductId() => Uri.EscapeDataString(GameEnvironment.Settings.ProductName);

    public IEnumerator GET(string message, AnalyticsParameters parameters)
    {
        // For the product "My Game" and the event "game_start" with snum 3, the path and query
        // become "events/?id=My%20Game&event=game_start&snum=3&". The address must be set, which
        // SendToOurServer checks before starting this.
        string url = ServerAddress() + "events/?id=" + ProductId() + "&event=" + Uri.EscapeDataString(message) + "&" + GetParamsList(parameters);
        // Only scheme and host are logged, keeping the event's parameters out of the log.
        Log.Info(HostOf(url));
        WebResponse request = Runtime.Current.Services.Web.Get(url);
        Log.Info("REQ  " + Log.Escape(request.Text));
        // Yields until the request finishes, so the game keeps running; the outcome is then only
        // logged, with no retry.
        yield return new WaitUntil(() => request.IsDone);
        if (request.Error is not null) Log.Info("Server does not respond : " + Log.Escape(request.Error));
        else if (request.Text == "Example") Log.Info("Server responded correctly");
        else Log.Info("Server responded : " + Log.Escape(request.Text));
    }

    /// <summary>
    /// "key=value&amp;" for each entry in order. Keys and values are percent-encoded, so a stage name with a
    /// blank or an ampersand cannot break the query.
    /// </summary>
    private static string GetParamsList(AnalyticsParameters parameters)
    {
        if (parameters.Count == 0) return "";
        var sb = new StringBuilder();
        foreach (KeyValuePair<string, EventValue> p in parameters)
        {
            // A value "a b&c" is written as "a%20b%26c"; the trailing ampersand after the last
            // pair is left in place.
            sb.Append(Uri.EscapeDataString(p.Key)).Append('=').Append(Uri.EscapeDataString(p.Value.ToString())).Append('&');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Only the exact answer "1" sets _needOurServer; an error or any other text leaves the flag as
    /// it was.
    /// </summary>
    public IEnumerator GetLogsEnabled()
    {
        WebResponse request = Runtime.Current.Services.Web.Get(ServerAddress() + "events/check.php?id=" + ProductId());
        yield return new WaitUntil(() => request.IsDone);
        Log.Info("REQ  " + Log.Escape(request.Text));
        if (request.Error is not null)
        {
            Log.Info("Server does not respond : " + Log.Escape(request.Error));
        }
        else if (request.Text == "1")
        {
            _needOurServer = true;
            Log.Info("Server responded correctly");
        }
        else
        {
            Log.Info("Server responded : " + Log.Escape(request.Text));
        }
    }

    public IEnumerator ReportBanner()
    {
        var wait = new WaitForSeconds(BannerReportInterval);
        while (true)
        {
            // Waiting comes first, so the earliest report is one interval after the start, and a
            // banner is sampled once per interval rather than timed.
            yield return wait;
            // Looked up anew in each round, inactive objects included, so an ads controller that
            // appears later or is replaced is still found.
            IBannerStatus? ads = SceneObject.FindFirstObjectByType<IBannerStatus>(includeInactive: true);
            if (ads is null || !ads.IsBannerShown) continue;
            CarSelectionController? minigame = SceneObject.FindFirstObjectByType<MainCanvas>(includeInactive: true)?.CurrentMinigame;
            // A live minigame gives its current stage as the placement; without one the banner is
            // attributed to the main menu.
            string placement = minigame.Alive() ? minigame!.CurrentStage : "main_menu";
            LogEvent("video_ads_watch", new AnalyticsParameters
            {
                { "ad_type", "banner" },
                { "placement", placement },
                { "result", "watched" },
                { "connection", Ozel.IsNetworkAvailable ? "true" : "false" },
            });
        }
    }
}
