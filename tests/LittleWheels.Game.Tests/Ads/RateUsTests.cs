/*
 * Covers the two prompts that ask a parent for a rating: the panel in the main menu and the window
 * of UiController. RateUsOfferTests launches the real scenes with fake ad networks and prepared
 * preferences, and checks when a return to the menu offers the panel in place of an interstitial.
 * RatePromptTests builds just the prompts and the parental gate, taps stars and buttons, and
 * follows the outcome through preferences, rate_us events and opened links. Five stars lead
 * through the gate to a store address; fewer are only reported.
 */
using System.Globalization;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Services;
using LittleWheels.Engine.Storage;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Ads;
using LittleWheels.Game.Content;
using LittleWheels.Game.Core;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Tests.Frame;

namespace LittleWheels.Game.Tests.Ads;

/// <summary>The menu's offer rule for the rating panel, through the real start-up and main scenes.</summary>
public sealed class RateUsOfferTests : IDisposable
{
    private readonly HeadlessHost _host = FrameHost.Create();
    private readonly FakeMediationAds _mediation = new();
    private readonly FakeKidsAds _kids = new();
    private readonly RecordingAnalytics _events = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Prepares the state that earlier runs would have left behind and then launches to the menu.
    /// With no hours given the last-start key stays unwritten, which stands for a first launch;
    /// otherwise it holds a UTC tick count as culture-independent text. ShowNextTime is stored as
    /// the text "true" or "false".
    /// </summary>
    private MainCanvas Launch(int shownBefore, double? hoursSincePreviousLaunch, string showNextTime = "true") =>
        FrameHost.LaunchToMenu(_host, rt =>
        {
            GameServices.Of(rt).MediationAds = _mediation;
            GameServices.Of(rt).KidsAds = _kids;
            rt.Services.Analytics = _events;
            GameEnvironment.Settings = GameSettings.Default with { InterstitialAdUnitId = "1123456789abcdef" };
            rt.Prefs.SetInt(MainCanvas.RateUsShowedCountKey, shownBefore);
            rt.Prefs.SetString(MainCanvas.ShowNextTimeKey, showNextTime);
            if (hoursSincePreviousLaunch is { } h)
                rt.Prefs.SetString(MainCanvas.LastStartKey, _host.Clock.UtcNow.AddHours(-h).Ticks.ToString(CultureInfo.InvariantCulture));
        });

    /// <summary>
    /// Either message proves that the return reached the interstitial's cooldown check, whether or
    /// not an ad was then shown.
    /// </summary>
    private bool InterstitialTried() =>
        _host.Log.Contains(LogLevel.Info, "ads are still on 90 seconds cooldown") || _host.Log.Contains(LogLevel.Info, "ads cooldown is ready");

    private void ReturnAt(MainCanvas menu, double realSeconds)
    {
        // Sets the real-time clock straight to the wanted run time, so a case at 100 seconds does
        // not have to be stepped through.
        _host.Clock.RealtimeSinceStartup = realSeconds;
        menu.ReturnToMainMenu();
        _host.Step();
    }

    /// <summary>
    /// The rows vary one condition at a time. The run must be old enough, with 60 seconds too early
    /// and 100 enough. A second offer also needs a day since the previous launch, bracketed by 23
    /// and 25 hours. A third offer is refused even after 25 hours, and a stored "false" refuses the
    /// first. The count rises only when the panel is offered.
    /// </summary>
    public static TheoryData<int, double?, string, double, bool, int> Cases => new()
    {
        // shown before, hours since the previous launch (none = first launch), "ShowNextTime", seconds into the run, offered, count after
        { 0, null, "true", 100, true, 1 },
        { 0, null, "true", 60, false, 0 },
        { 1, 23, "true", 100, false, 1 },
        { 1, 25, "true", 100, true, 2 },
        { 2, 25, "true", 100, false, 2 },
        { 0, null, "false", 100, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_panel_is_offered_by_run_time_launch_gap_and_count_and_an_offer_replaces_the_interstitial(
        int shownBefore, double? hours, string showNextTime, double seconds, bool offered, int countAfter)
    {
        MainCanvas menu = Launch(shownBefore, hours, showNextTime);
        ReturnAt(menu, seconds);
        Assert.Equal(offered, menu._rateUsPanel!.ActiveSelf);
        Assert.Equal(countAfter, Preferences.GetInt(MainCanvas.RateUsShowedCountKey));
        // A return does one or the other: it offers the panel or goes on to the interstitial.
        Assert.Equal(!offered, InterstitialTried());
        // The message belongs to the second offer alone. With no previous launch the comparison of
        // a null with 24 is false, so a first launch expects no message.
        Assert.Equal(shownBefore == 1 && hours < 24, _host.Log.Contains(LogLevel.Info, "application started less than a day"));
    }

    [Fact]
    public void After_the_offer_a_later_return_in_the_same_run_shows_the_interstitial()
    {
        MainCanvas menu = Launch(0, null);
        // An interstitial is ready and 92 seconds are stepped, past the 90-second cooldown, so
        // nothing but the offer can hold the ad back on the first return.
        _mediation.InterstitialReady = true;
        _host.Step(92 * 60);
        ReturnAt(menu, 100);
        Assert.True(menu._rateUsPanel!.ActiveSelf);
        Assert.Equal(0, _mediation.CountOf("ShowInterstitial"));

        SceneObject.FindFirstObjectByType<RatePanelManager>()!.Close();
        ReturnAt(menu, 200);
        // The count is still 1, so the second return made no new offer and was free to show the
        // ad.
        Assert.Equal(1, Preferences.GetInt(MainCanvas.RateUsShowedCountKey));
        Assert.Equal(1, _mediation.CountOf("ShowInterstitial"));
        Assert.Contains(_events.Events, e => e.Name == "video_ads_started");
    }
}

/// <summary>The rating panel and the rate-us window as the content builds them, driven by taps.</summary>
public sealed class RatePromptTests : IDisposable
{
    /// <summary>
    /// The two addresses differ so that a test can tell the prompts apart: the panel opens the web
    /// address and the window the app address.
    /// </summary>
    private const string StoreWeb = "https://example.org/store";
    private const string StoreApp = "https://example.org/store/app";

    private readonly HeadlessHost _host = new(new HeadlessOptions { AssetsRoot = HeadlessHost.FindAssets() });
    private readonly RecordingAnalytics _events = new();
    private readonly RatePanelManager _panel;
    private readonly RateUsWindow _window;
    private readonly UiController _ui;

    public RatePromptTests()
    {
        _host.Runtime.Services.Analytics = _events;
        GameEnvironment.Settings = GameSettings.Default with { StoreWebUrl = StoreWeb, StoreAppUrl = StoreApp };
        Canvas menu = MenuContent.MakeCanvas("Menu", 10, null);
        SceneObject panelHost = MenuContent.MakeRect("RateUsPanel", menu.Transform, System.Numerics.Vector2.Zero, System.Numerics.Vector2.One,
            System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero).GameObject;
        _panel = AdsContent.BuildRatingPanel(panelHost);
        _ui = new SceneObject("UiController").AddComponent<UiController>();
        _window = AdsContent.BuildRateUsWindow(_ui, _ui.Transform);
        // Needed by both prompts, because a five-star rating has to pass the gate before a link
        // opens.
        AdsContent.BuildParentGate(_ui, _ui.Transform);
        _host.Step();
    }

    /// <summary>A grown-up answers the parental gate that stands before the store.</summary>
    private void PassGate()
    {
        Assert.True(_ui._parentControlWindow!.Enabled, "the gate stands before the store");
        Assert.Empty(_host.Links.Opened);
        Frame.FrameHost.AnswerGate(_host, _ui._parentControlWindowManager!, right: true);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Joins the parameters in the order they were sent, so the order is part of what is checked:
    /// the panel sends show_reason first, the window rate_result.
    /// </summary>
    private IEnumerable<string> RateEvents() =>
        _events.Events.Where(e => e.Name == "rate_us").Select(e => string.Join(",", e.Parameters.Select(p => p.Key + "=" + p.Value)));

    /// <summary>
    /// The first child of each star is its filled picture, so its active state tells whether the
    /// star is filled.
    /// </summary>
    private bool[] FilledStars() =>
        _panel._starsPanel!.Children.Select(s => s.GetChild(0).GameObject.ActiveSelf).ToArray();

    private void Tap(string name) => Assert.True(_host.TapUI(name), $"{name} is on screen");

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_star_fills_the_stars_up_to_it_and_rate_reports_that_many(int star)
    {
        // Before any tap all five stars are filled, which matches the rating of five that Rate
        // reports without a choice.
        Assert.All(FilledStars(), Assert.True);
        Tap("Star" + star);
        // For star 4 this expects true, true, true, true, false.
        Assert.Equal(Enumerable.Range(1, 5).Select(i => i <= star), FilledStars());
        Assert.Equal(star, _panel._currentRate);
        // Compares by reference, so it relies on Resources.Load returning the same sprite object
        // for the same path.
        Assert.Same(Resources.Load<Engine.Rendering.Sprite>("Sprites/UI/ButtonGreen"), _panel._rateButton!.Image!.sprite);

        Tap("RateButton");
        Assert.False(_panel.GameObject.ActiveSelf);
        // Pressing Rate ends further offers for any number of stars, even one. The fallback is
        // "true", so a key that was not written would fail here.
        Assert.Equal("false", Preferences.GetString(RatePanelManager.ShowNextTimeKey, "true"));
        // Only five stars bring up the gate and then the store; with fewer, the gate stays closed
        // and no link is opened.
        if (star == 5) PassGate();
        else Assert.False(_ui._parentControlWindow!.Enabled);
        Assert.Equal(star == 5 ? new[] { new Uri(StoreWeb) } : Array.Empty<Uri>(), _host.Links.Opened);
        Assert.Equal(new[] { $"show_reason=new_player,rate_result={star}" }, RateEvents());
    }

    [Fact]
    public void Rate_without_a_star_counts_five_and_later_reports_zero_and_keeps_the_next_offer()
    {
        Tap("RateButton");
        PassGate();
        Assert.Equal(new[] { new Uri(StoreWeb) }, _host.Links.Opened);

        _panel.GameObject.SetActive(true);
        // Rate has just stored "false", so the value is put back by hand; the check after
        // LaterButton then shows that Later leaves it as it was.
        Preferences.SetString(RatePanelManager.ShowNextTimeKey, "true");
        _host.Step();
        Tap("LaterButton");
        Assert.False(_panel.GameObject.ActiveSelf);
        Assert.Equal("true", Preferences.GetString(RatePanelManager.ShowNextTimeKey, "true"));
        Assert.Equal(new[] { "show_reason=new_player,rate_result=5", "show_reason=new_player,rate_result=0" }, RateEvents());
    }

    [Fact]
    public void The_window_opens_once_per_20_hours_and_rate_does_nothing_before_a_star()
    {
        Assert.True(_ui.TryOpenRateUsWindow());
        Assert.True(_window.State);
        Assert.True(_ui.IsWindowOpen());
        Assert.False(_ui.TryOpenRateUsWindow());
        Assert.False(_window._rateButton!.interactable);
        // The window marks its stars by opacity, 0 for empty and 1 for filled, and not by
        // switching child objects as the panel does.
        Assert.All(_window._starButtons, s => Assert.Equal(0f, s.Image!.Color.A));

        // Calls the handler directly, past the disabled state of the button, to show that the
        // handler itself also refuses to act without a star.
        _window._rateButton.onClick.Invoke();
        Assert.True(_window.State);
        Assert.Empty(RateEvents());
    }

    [Fact]
    public void The_fifth_star_sends_the_parent_to_the_store_app_for_good()
    {
        // Opens the window directly, without the conditions that TryOpenRateUsWindow checks.
        _ui.SetRateUsWindowState(true);
        _host.Step();
        Tap("RateStar5");
        Assert.All(_window._starButtons, s => Assert.Equal(1f, s.Image!.Color.A));
        Tap("RateUsRateButton");
        // The window closes as soon as Rate is tapped, before the gate has been answered.
        Assert.False(_window.State);
        PassGate();
        Assert.Equal(new[] { new Uri(StoreApp) }, _host.Links.Opened);
        Assert.Equal(1, Preferences.GetInt(UiController.RateUsClickedKey));
        Assert.Equal(new[] { "rate_result=5,show_reason=car_finished" }, RateEvents());

        // Three days are well over the 20-hour wait, so the refusal comes from the stored click
        // and not from the time.
        _host.Clock.UtcNow = _host.Clock.UtcNow.AddDays(3);
        Assert.False(_ui.TryOpenRateUsWindow());
    }

    [Fact]
    public void The_third_star_reports_three_and_close_reports_zero_both_closing_the_window()
    {
        _ui.SetRateUsWindowState(true);
        _host.Step();
        Tap("RateStar3");
        Assert.Equal(new[] { 1f, 1f, 1f, 0f, 0f }, _window._starButtons.Select(s => s.Image!.Color.A));
        Tap("RateUsRateButton");
        Assert.False(_window.State);
        Assert.False(_ui.IsWindowOpen());

        _ui.SetRateUsWindowState(true);
        _host.Step();
        // Reopening forgets the earlier three stars; otherwise the close below would report 3 in
        // place of 0.
        Assert.Equal(RateUsWindow.NoStar, _window._currentRate);
        Tap("RateUsCloseButton");
        Assert.False(_window.State);
        Assert.Empty(_host.Links.Opened);
        // Neither a low rating nor a close sets the clicked mark, which the five-star path stores
        // as 1.
        Assert.Equal(0, Preferences.GetInt(UiController.RateUsClickedKey));
        Assert.Equal(new[] { "rate_result=3,show_reason=car_finished", "rate_result=0,show_reason=car_finished" }, RateEvents());
    }
}
