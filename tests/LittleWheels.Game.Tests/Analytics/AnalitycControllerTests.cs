/*
 * Runs AnalitycController inside a headless engine and checks what it leaves behind: recorded
 * events, request targets, log lines and Preferences values. A test first sets the services,
 * settings and frame time, then calls Build, directly or through WithServer, because the frame
 * that Build steps already sends the start-up traffic. After that, the controller's static methods
 * log events and run timers, while stepping the host moves the clock and brings in the web
 * answers. Tests that use the server wait on logged outcomes before they look at the recorded
 * targets.
 */
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Services;
using LittleWheels.Engine.Storage;
using LittleWheels.Game.Analytics;
using LittleWheels.Game.Content;
using LittleWheels.Game.Core;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Levels;

namespace LittleWheels.Game.Tests.Analytics;

public sealed class AnalitycControllerTests : IDisposable
{
    private const string Product = "LittleWheels";

    /// <summary>
    /// xUnit constructs the class anew for each test case, so every case gets its own host and
    /// Dispose ends it. Events recorded by one case are not seen by another.
    /// </summary>
    private readonly HeadlessHost _host = new();
    /// <summary>The event server's address; the stand-in answers for it.</summary>
    private const string ServerUrl = "http://events.test:8080/";

    private readonly RecordingAnalytics _events = new();
    /// <summary>
    /// Not readonly, because Server and the unreachable-server test replace it. The field and
    /// Services.Web must be assigned together, or the assertions would read the targets of a
    /// recorder that the controller is not using.
    /// </summary>
    private RecordingWebRequests _web = new();

    public AnalitycControllerTests()
    {
        _host.Runtime.Services.Analytics = _events;
        _host.Runtime.Services.Web = _web;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>The event server, answering the switch request with <paramref name="checkAnswer"/> and the rest as the real one does.</summary>
    private void Server(string checkAnswer = "1", string eventAnswer = "Example") =>
        _host.Runtime.Services.Web = _web = new RecordingWebRequests(u => u.AbsolutePath.EndsWith("/events/check.php", StringComparison.Ordinal) ? checkAnswer : eventAnswer);

    /// <summary>The controller with server logging on, talking to a server that answers like the real one.</summary>
    private AnalitycController WithServer(string checkAnswer = "1", bool trailingSlash = true)
    {
        // The recorder and the settings must both be in place before Build, which steps the frame
        // that sends the switch request and game_start.
        Server(checkAnswer);
        string url = trailingSlash ? ServerUrl : ServerUrl.TrimEnd('/');
        GameEnvironment.Settings = GameSettings.Default with { EventServerUrl = url, ProductName = Product };
        return Build(needServer: true);
    }

    /// <summary>
    /// The flag is set in the AddComponent callback, and one frame is then stepped, so game_start
    /// is already recorded when this returns. Callers can therefore count on it being the first
    /// event.
    /// </summary>
    private AnalitycController Build(bool needServer)
    {
        AnalitycController c = new SceneObject("AnalitycController").AddComponent<AnalitycController>(a => a._needOurServer = needServer);
        _host.Step();
        return c;
    }

    /// <summary>Steps until the condition holds: the answers arrive a frame after the request, so a few frames do.</summary>
    private void StepUntil(Func<bool> condition, string what) => _host.StepUntil(condition, 10, what);

    /// <summary>
    /// Counts finished requests, whether answered or failed. The texts are matched as parts of a
    /// message, so "Server responded correctly" and "Server responded : 0" both count. Start-up
    /// accounts for two, the switch and game_start, so tests wait for 2 first and for 3 after
    /// logging one more event.
    /// </summary>
    private int Outcomes() => _host.Log.Count(LogLevel.Info, "Server responded") + _host.Log.Count(LogLevel.Info, "Server does not respond");

    /// <summary>
    /// Joins the parameters in the order they are enumerated, so comparing the resulting string
    /// checks names, values and order together, for example "x=1,y=2".
    /// </summary>
    private static string Params(RecordedEvent e) => string.Join(",", e.Parameters.Select(p => p.Key + "=" + p.Value));

    /// <summary>
    /// On a first run, with nothing stored, the event carries 1 and the stored counter also reads 1
    /// once start-up is over.
    /// </summary>
    [Fact]
    public void First_activation_reports_game_start_with_the_session_number_before_the_increment()
    {
        Build(needServer: false);
        RecordedEvent start = Assert.Single(_events.Events);
        Assert.Equal("game_start", start.Name);
        Assert.Equal("snum=1", Params(start));
        Assert.Equal(1, Preferences.GetInt("SessionNumber"));
        Assert.True(_host.Log.Contains(LogLevel.Info, "Attribution service started"));
    }

    [Fact]
    public void The_authored_controller_is_one_for_the_run_and_survives_scene_loads()
    {
        // Both scenes build the controller, so loading the second one tries to add another. The
        // first instance has to win, and game_start must not be sent again.
        _host.Runtime.Scenes.Register(new SceneDefinition("Startup", 0, _ => CoreContent.BuildAnalytics()));
        _host.Runtime.Scenes.Register(new SceneDefinition("Main", 1, _ => CoreContent.BuildAnalytics()));
        _host.Runtime.Scenes.LoadScene(0);
        _host.Step();
        AnalitycController first = AnalitycController.Instance!;
        Assert.False(first._needOurServer);
        _host.Runtime.Scenes.LoadScene(1);
        _host.Step();
        Assert.Same(first, AnalitycController.Instance);
        Assert.Single(SceneObject.FindObjectsByType<AnalitycController>(true));
        Assert.Equal("game_start", Assert.Single(_events.Events).Name);
    }

    [Fact]
    public void With_server_logging_off_events_reach_only_the_analytics_service()
    {
        // The address is set here, so the component's flag is the only thing that keeps requests
        // from going out.
        GameEnvironment.Settings = GameSettings.Default with { EventServerUrl = ServerUrl };
        Build(needServer: false);
        AnalitycController.LogEvent("tap", new AnalyticsParameters { { "x", 1 } });
        // Thirty frames leave time for a late request or log line to show up before their absence
        // is checked.
        _host.Step(30);
        Assert.Equal(new[] { "game_start", "tap" }, _events.Events.Select(e => e.Name));
        Assert.DoesNotContain(_host.Log.Entries, e => e.Message.Contains("events/", StringComparison.Ordinal));
        Assert.Empty(_web.Targets);
    }

    [Fact]
    public void Server_logging_stays_off_without_an_address_even_when_the_scene_asks_for_it()
    {
        // The default settings carry no event server address, while the flag passed to Build asks
        // for server logging. Both are needed before anything is sent.
        GameEnvironment.Settings = GameSettings.Default;
        Build(needServer: true);
        AnalitycController.LogEvent("tap", new AnalyticsParameters());
        _host.Step(5);
        // The two events are game_start and tap: the missing address must not keep them from the
        // analytics service. The notice about the address appears once, not once per event.
        Assert.Equal(2, _events.Events.Count);
        Assert.Equal(1, _host.Log.Count(LogLevel.Info, "Event server address is not set"));
        Assert.DoesNotContain(_host.Log.Entries, e => e.Message.StartsWith("REQ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The address is given with and without its final slash, and both forms must give the same
    /// targets, with neither a doubled nor a missing slash before "events".
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_switch_request_and_game_start_go_to_the_server_and_their_outcomes_are_logged(bool trailingSlash)
    {
        WithServer(trailingSlash: trailingSlash);
        StepUntil(() => Outcomes() >= 2, "the switch and game_start answers");
        Assert.Contains("/events/check.php?id=" + Product, _web.Targets);
        // Each parameter is followed by an ampersand, the last one too, so the target ends in
        // "snum=1&".
        Assert.Contains("/events/?id=" + Product + "&event=game_start&snum=1&", _web.Targets);
        // The log names the server, never the query.
        Assert.True(_host.Log.Contains(LogLevel.Info, ServerUrl.TrimEnd('/') + "/…"));
        Assert.DoesNotContain(_host.Log.Entries, e => e.Message.Contains("event=game_start", StringComparison.Ordinal));
        Assert.True(_host.Log.Contains(LogLevel.Info, "REQ  "));
        // The default replies, "1" to the switch and "Example" to an event, are both logged as
        // correct, which makes two such lines.
        Assert.Equal(2, _host.Log.Count(LogLevel.Info, "Server responded correctly"));
    }

    /// <summary>
    /// With no parameters the loop over them adds nothing, so the ampersand after the event name is
    /// the end of the target.
    /// </summary>
    [Fact]
    public void An_empty_map_ends_the_url_with_the_event_and_an_ampersand()
    {
        WithServer();
        StepUntil(() => Outcomes() >= 2, "the start-up requests");
        AnalitycController.LogEvent("menu_open", new AnalyticsParameters());
        StepUntil(() => Outcomes() >= 3, "the menu_open answer");
        Assert.Contains("/events/?id=" + Product + "&event=menu_open&", _web.Targets);
    }

    [Fact]
    public void Parameters_keep_their_order_and_are_percent_encoded()
    {
        WithServer();
        StepUntil(() => Outcomes() >= 2, "the start-up requests");
        // The keys are deliberately not in alphabetical order, so a sorted or rehashed map would
        // fail the check. The values cover an integer, text with reserved characters, a bool, an
        // empty string and a negative number.
        AnalitycController.LogEvent("level start", new AnalyticsParameters
        {
            { "zeta", 7 },
            { "alpha", "Car Wash & Co" },
            { "flag", true },
            { "none", "" },
            { "neg", -1 },
        });
        StepUntil(() => Outcomes() >= 3, "the level start answer");
        // A space becomes %20 and an ampersand inside a value becomes %26, so it cannot be taken
        // for a separator. The bool is written "True", and an empty value keeps its name, as
        // "none=".
        Assert.Contains("/events/?id=" + Product + "&event=level%20start&zeta=7&alpha=Car%20Wash%20%26%20Co&flag=True&none=&neg=-1&", _web.Targets);
        // The analytics service gets the values unencoded; percent-encoding belongs to the server
        // address only.
        Assert.Equal("zeta=7,alpha=Car Wash & Co,flag=True,none=,neg=-1", Params(_events.Events[^1]));
    }

    /// <summary>
    /// Neither a different number nor plain text counts as the expected "1"; the reply is then
    /// quoted after "Server responded : " instead of being reported as correct.
    /// </summary>
    [Theory]
    [InlineData("0", "Server responded : 0")]
    [InlineData("maintenance", "Server responded : maintenance")]
    public void A_switch_reply_other_than_one_is_logged_as_it_came(string reply, string line)
    {
        WithServer(checkAnswer: reply);
        StepUntil(() => Outcomes() >= 2, "the start-up answers");
        Assert.True(_host.Log.Contains(LogLevel.Info, line));
    }

    [Fact]
    public void Credentials_and_query_stay_out_of_the_log_and_a_reply_cannot_forge_a_line()
    {
        // The reply holds a line feed, a carriage return and the Unicode line separator, each of
        // which could make one log entry look like two.
        Server(eventAnswer: "fine\n[error] forged\r\u2028x");
        // Builds an address with user information before the host and a query at its end, the two
        // parts that the log must leave out.
        string withSecrets = ServerUrl.Replace("http://", "http://player:hunter2@", StringComparison.Ordinal) + "?token=s3cr3t&";
        GameEnvironment.Settings = GameSettings.Default with { EventServerUrl = withSecrets, ProductName = Product };
        Build(needServer: true);
        StepUntil(() => Outcomes() >= 2, "the switch and game_start answers");

        // Every entry is checked, not just those about requests, since a leak could turn up in any
        // message.
        foreach (LogEntry e in _host.Log.Entries)
        {
            Assert.DoesNotContain("hunter2", e.Message, StringComparison.Ordinal);
            Assert.DoesNotContain("s3cr3t", e.Message, StringComparison.Ordinal);
            Assert.DoesNotContain("event=", e.Message, StringComparison.Ordinal);
            Assert.False(e.Message.AsSpan().IndexOfAny("\n\r\u2028") >= 0, $"a raw line break in: {e.Message}");
        }
        // Line breaks are written as visible escapes, a backslash followed by a letter or code, so
        // the reply stays readable on one line.
        Assert.True(_host.Log.Contains(LogLevel.Info, "Server responded : fine\\n[error] forged\\r\\u2028x"));
    }

    [Fact]
    public void An_unreachable_server_is_logged_and_the_event_still_reaches_the_analytics_service()
    {
        // An answer of null makes the recorder act as a server that cannot be reached, for the
        // switch and for events alike.
        _host.Runtime.Services.Web = _web = new RecordingWebRequests(_ => null);
        GameEnvironment.Settings = GameSettings.Default with { EventServerUrl = ServerUrl };
        Build(needServer: true);
        // Waits for both failures, so the check that follows also shows that a failed request does
        // not record game_start a second time.
        StepUntil(() => _host.Log.Count(LogLevel.Info, "Server does not respond : ") >= 2, "both start-up requests to fail");
        Assert.Equal("game_start", Assert.Single(_events.Events).Name);
    }

    /// <summary>
    /// A win closes one round and opens the next. The finish event carries the current
    /// game_mode_count, 1 on a fresh store, then 2 is stored and used by level_start, while
    /// level_count stays at 3 in both.
    /// </summary>
    [Fact]
    public void A_win_finish_sends_level_finish_then_level_start_with_the_count_one_higher()
    {
        Preferences.SetInt("GamesPlayedCount", 3);
        AnalitycController c = WithServer();
        AnalitycController.StartTimer("Stage_start");
        // Half-second frames make 9 steps equal 4.5 s, which is reported as 4 because timers drop
        // the fraction. The frame time changes after WithServer, so the start-up frame is not
        // affected.
        _host.FrameTime = 0.5f;
        _host.Step(9); // 4.5 s
        c.LogStageComleteEvent("CarWashStage", 100, "win");

        RecordedEvent finish = _events.Events[^2], start = _events.Events[^1];
        Assert.Equal("level_finish", finish.Name);
        Assert.Equal("level_count=3,level_name=CarWashStage,game_mode=CarWashStage,game_mode_count=1,time=4,result=win,progress=100", Params(finish));
        Assert.Equal("level_start", start.Name);
        Assert.Equal("level_count=3,level_name=CarWashStage,game_mode=CarWashStage,game_mode_count=2", Params(start));
        Assert.Equal(2, Preferences.GetInt("game_mode_countCarWashStage"));
        // A win leaves the stage timer running, and it still reads 4 right after the call.
        Assert.Equal(4, AnalitycController.GetTimer("Stage_start"));

        // Goes back to short frames before waiting for the answers, which are counted in frames
        // and not in seconds.
        _host.FrameTime = 1f / 60f;
        StepUntil(() => _web.Targets.Count(t => t.Contains("&event=level_", StringComparison.Ordinal)) >= 2, "both level requests");
        Assert.Contains("/events/?id=" + Product + "&event=level_finish&level_count=3&level_name=CarWashStage&game_mode=CarWashStage&game_mode_count=1&time=4&result=win&progress=100&", _web.Targets);
        Assert.Contains("/events/?id=" + Product + "&event=level_start&level_count=3&level_name=CarWashStage&game_mode=CarWashStage&game_mode_count=2&", _web.Targets);
    }

    /// <summary>
    /// The stored count of 5 is the one reported, and 6 is stored for the next round. Since
    /// GamesPlayedCount was not set, level_count is 0. The 90 frames come to about 1.5 s, reported
    /// as 1.
    /// </summary>
    [Fact]
    public void A_leave_finish_sends_only_level_finish_and_stops_the_stage_timer()
    {
        AnalitycController c = Build(needServer: false);
        Preferences.SetInt("game_mode_countCarWashStage", 5);
        AnalitycController.StartTimer("Stage_start");
        _host.Step(90);
        c.LogStageComleteEvent("CarWashStage", 42, "leave");
        Assert.Equal(new[] { "game_start", "level_finish" }, _events.Events.Select(e => e.Name));
        Assert.Equal("level_count=0,level_name=CarWashStage,game_mode=CarWashStage,game_mode_count=5,time=1,result=leave,progress=42", Params(_events.Events[^1]));
        Assert.Equal(6, Preferences.GetInt("game_mode_countCarWashStage"));
        // Unlike a win, leaving removes the timer, so reading it gives -1, the value for a timer
        // that is not running.
        Assert.Equal(-1, AnalitycController.GetTimer("Stage_start"));

        // Finishing again without a running stage timer reports time -1.
        c.LogStageComleteEvent("CarWashStage", 0, "leave");
        Assert.Contains("time=-1", Params(_events.Events[^1]), StringComparison.Ordinal);
    }

    /// <summary>
    /// The elapsed times of 2.9, 0.5 and 1.5 s lie away from whole seconds, so small float errors
    /// in adding up 0.1 s frames cannot change the result.
    /// </summary>
    [Fact]
    public void Timers_truncate_to_whole_seconds_restart_on_start_and_read_minus_one_when_absent()
    {
        Build(needServer: false);
        _host.FrameTime = 0.1f;
        AnalitycController.StartTimer("AdShown");
        _host.Step(29);
        Assert.Equal(2, AnalitycController.GetTimer("AdShown")); // 2.9 s
        AnalitycController.StartTimer("AdShown");
        _host.Step(5);
        Assert.Equal(0, AnalitycController.GetTimer("AdShown"));
        _host.Step(10);
        // Without a new start, 5 + 10 frames give 1.5 s, read as 1. The same call removes the
        // timer, so the next read gives -1, as does a name that was not started.
        Assert.Equal(1, AnalitycController.GetAndStopTimer("AdShown"));
        Assert.Equal(-1, AnalitycController.GetTimer("AdShown"));
        Assert.Equal(-1, AnalitycController.GetAndStopTimer("Never"));
    }

    /// <summary>
    /// A banner source whose state the test can switch. It is only placed in the scene; the test
    /// never hands it to the controller.
    /// </summary>
    private sealed class FakeAds : Component, IBannerStatus
    {
        public bool Shown;
        public bool IsBannerShown => Shown;
    }

    /// <summary>
    /// Adds nothing to BaseStageController; it gives the level a stage whose Name the test can
    /// choose.
    /// </summary>
    private sealed class ProbeStage : BaseStageController { }

    /// <summary>
    /// Always reports no connection, which makes the event's connection parameter "false" whatever
    /// network the test machine has.
    /// </summary>
    private sealed class NoNetwork : INetworkState
    {
        public bool IsAvailable => false;
    }

    /// <summary>
    /// Links a minigame to a level and the level to a single stage, the chain that leads from
    /// MainCanvas.CurrentMinigame to the stage name reported as the placement.
    /// </summary>
    private static CarSelectionController PlayingMinigame(string stageName)
    {
        ProbeStage stage = new SceneObject(stageName).AddComponent<ProbeStage>();
        stage.Name = stageName;
        LevelControllerBase level = new SceneObject("Level").AddComponent<LevelControllerBase>();
        level.Stages = new BaseStageController[] { stage };
        CarSelectionController minigame = new SceneObject("CarWash").AddComponent<CarSelectionController>();
        minigame._levelController = level;
        return minigame;
    }

    [Fact]
    public void Banner_exposure_is_reported_every_15_seconds_only_while_a_banner_is_shown()
    {
        _host.Runtime.Services.Network = new NoNetwork();
        FakeAds ads = new SceneObject("Ads").AddComponent<FakeAds>();
        MainCanvas menu = new SceneObject("MainCanvas").AddComponent<MainCanvas>();
        ads.Shown = true;
        // Set before Build so that all frames have the same length. At 0.25 s, 59 steps after
        // Build give 14.75 s, just short of the interval, and the 60th reaches 15 s.
        _host.FrameTime = 0.25f;
        Build(needServer: false); // the report's clock starts here
        // A local function over a lazy query: each call filters the events recorded so far, so it
        // can be asked again after more steps.
        IEnumerable<RecordedEvent> Watches() => _events.Events.Where(e => e.Name == "video_ads_watch");

        _host.Step(59); // 14.75 s
        Assert.Empty(Watches());
        _host.Step();
        RecordedEvent first = Assert.Single(Watches());
        // With no current minigame on the canvas, the placement is "main_menu".
        Assert.Equal("ad_type=banner,placement=main_menu,result=watched,connection=false", Params(first));

        // A full 15 s pass with the banner hidden, and the count has to stay at one.
        ads.Shown = false;
        _host.Step(60);
        Assert.Single(Watches());

        ads.Shown = true;
        // The minigame is set before the next 15 s run out, so the second report names its stage
        // and no longer the menu.
        menu.CurrentMinigame = PlayingMinigame("CarWashStage");
        _host.Step(60);
        Assert.Equal(2, Watches().Count());
        Assert.Equal("ad_type=banner,placement=CarWashStage,result=watched,connection=false", Params(Watches().Last()));
    }
}
