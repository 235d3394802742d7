/*
 * Drives the launched main scene without a screen and checks that store links, grown-up controls
 * and window closing obey the parental gate. The constructor launches the game to the menu with a
 * recording analytics service and known store addresses, and the tests then act through taps, gate
 * answers and back requests. Results are read from the window states, the list of opened links,
 * the stored preferences and the recorded events. Time moves only when a test steps the host, so a
 * test must step before it reads anything that changes over frames.
 */
using System.Globalization;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Services;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Ads;
using LittleWheels.Game.Ads.HouseAds;
using LittleWheels.Game.Core;
using LittleWheels.Game.Flow;

namespace LittleWheels.Game.Tests.Frame;

/// <summary>The grown-ups' side of the main scene as a parent and a child meet it: the gate, the ways out, the back key.</summary>
public sealed class GrownUpsTests : IDisposable
{
    private const string StoreWeb = "https://example.org/store";
    /// <summary>
    /// Differs from the web address so that a test can tell which of the two settings a button
    /// used.
    /// </summary>
    private const string StoreApp = "https://example.org/store/app";

    private readonly HeadlessHost _host = FrameHost.Create();
    private readonly RecordingAnalytics _events = new();
    private readonly MainCanvas _menu;
    private readonly UiController _ui;

    /// <summary>
    /// xUnit constructs the class anew for each test case, so windows, preferences and opened links
    /// never carry over from one to the next.
    /// </summary>
    public GrownUpsTests()
    {
        // The services and settings are replaced in the callback handed to the launch, not
        // afterwards, so that the scene comes up with them. The UI controller is read only once
        // the launch has returned.
        _menu = FrameHost.LaunchToMenu(_host, rt =>
        {
            rt.Services.Analytics = _events;
            GameEnvironment.Settings = GameSettings.Default with { StoreWebUrl = StoreWeb, StoreAppUrl = StoreApp };
        });
        _ui = UiController.Instance!;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up at each use and not stored. The null-forgiving mark means a missing gate ends the
    /// test with an exception.
    /// </summary>
    private ParentControllManager Gate => _ui._parentControlWindowManager!;

    private bool GateOpen => FrameHost.Open(_ui._parentControlWindow);

    /// <summary>
    /// Fails at the tap itself when the named button can't be hit, so a later assertion isn't
    /// blamed for a tap that never landed.
    /// </summary>
    private void Tap(string name) => Assert.True(_host.TapUI(name), $"{name} is on screen");

    private void Answer(bool right) => FrameHost.AnswerGate(_host, Gate, right);

    /// <summary>
    /// Reads the state in the hierarchy, so the countdown also counts as hidden when a parent
    /// object is switched off.
    /// </summary>
    private bool Counting => Gate.Countdown!.GameObject.ActiveInHierarchy;

    /// <summary>
    /// Gives up after 360 steps, which is six seconds at 60 steps a second.
    /// </summary>
    private void WaitOutThePause() => _host.StepUntil(() => !Gate.Paused, 60 * 6, "the gate's pause to end");

    private void OpenGateFromSettings()
    {
        Tap("SettingsButton");
        Tap("ParentsButton");
        Assert.True(GateOpen);
    }

    [Fact]
    public void A_wrong_answer_leaves_a_countdown_that_no_reopening_skips_then_a_new_question_comes()
    {
        OpenGateFromSettings();
        // Kept as text, because the same label is compared with it after the pause.
        string question = Gate.Question!.text;
        Assert.Equal(10, Gate.Answers.Count);
        Answer(right: false);
        Assert.True(GateOpen, "the window stays to show the countdown");
        Assert.True(Counting);
        // During the pause both the keypad and the panel behind the gate must be off, which leaves
        // nothing to answer and nothing to reach.
        Assert.False(Gate._keypad!.ActiveSelf);
        Assert.False(Gate._guardedPanel!.ActiveSelf);

        // Closing and opening again, as a child pressing the padlock over and over would, shows only the countdown.
        for (int i = 0; i < 3; i++)
        {
            // Closes just the gate. The settings window under it must survive, since the next tap
            // on the padlock needs it.
            Tap("GateCloseButton");
            Assert.False(GateOpen);
            Assert.True(_ui._settingsWindow!.Enabled, "the settings window under it stays");
            Tap("ParentsButton");
            Assert.True(Counting);
            Assert.False(_host.TapUI("Key1"), "no key while the gate waits");
        }

        // The pause runs down first, then one more step lets the gate react to its end before the
        // countdown and the question are read.
        WaitOutThePause();
        _host.Step();
        Assert.False(Counting);
        Assert.NotEqual(question, Gate.Question.text);
        // The right answer here uncovers the guarded panel and keeps the window open. No link may
        // open, because the gate was reached from the settings and not from a store button.
        Answer(right: true);
        Assert.True(GateOpen);
        Assert.True(Gate._guardedPanel!.ActiveInHierarchy);
        Assert.Empty(_host.Links.Opened);
    }

    [Fact]
    public void Rate_on_the_rating_panel_opens_the_store_only_through_the_gate()
    {
        // Shown directly, because the rules for offering the panel aren't under test here. The
        // step comes before the tap so that the button is there to be hit.
        _menu._rateUsPanel!.SetActive(true);
        _host.Step();
        Tap("RateButton");
        Assert.False(_menu._rateUsPanel.ActiveSelf);
        Assert.True(GateOpen);
        Assert.Empty(_host.Links.Opened);
        // A wrong answer followed by closing the gate must leave the link list empty, so the
        // request to rate ends without a visit to the store.
        Answer(right: false);
        Tap("GateCloseButton");
        Assert.False(GateOpen);
        Assert.Empty(_host.Links.Opened);
        // The pause keeps running while the gate is closed. Without this wait the next tap would
        // bring up the countdown, and the right answer couldn't be given.
        WaitOutThePause();

        _menu._rateUsPanel.SetActive(true);
        _host.Step();
        Tap("RateButton");
        Answer(right: true);
        Assert.Equal(new[] { new Uri(StoreWeb) }, _host.Links.Opened);
        Assert.False(GateOpen, "the gate closes once the store is open");

        // The grown-ups panel opened later is not a way to the store.
        OpenGateFromSettings();
        // The earlier request must be spent by now: the count of opened links stays at one, where
        // a remembered request would make it two.
        Answer(right: true);
        Assert.Single(_host.Links.Opened);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_fifth_star_of_the_rate_us_window_goes_to_the_store_app_only_through_the_gate(bool right)
    {
        // Opens through the call that applies the waiting rule, so this also shows that a fresh
        // profile is let through.
        Assert.True(_ui.TryOpenRateUsWindow());
        _host.Step();
        Tap("RateStar5");
        Tap("RateUsRateButton");
        Assert.False(_ui._rateUsWindowController!.State);
        Assert.True(GateOpen);
        Assert.Empty(_host.Links.Opened);
        Answer(right);
        // A right answer closes the gate, opens the app address once and stores 1 under the
        // clicked key. A wrong one leaves the gate open, no link and the default 0.
        Assert.Equal(!right, GateOpen);
        Assert.Equal(right ? new[] { new Uri(StoreApp) } : Array.Empty<Uri>(), _host.Links.Opened);
        Assert.Equal(right ? 1 : 0, _host.Runtime.Prefs.GetInt(UiController.RateUsClickedKey, 0));
    }

    public static TheoryData<string> Windows => new() { "settings", "gate over settings", "rate-us", "notice", "interstitial", "rating panel" };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_back_key_closes_the_topmost_window_first_and_only_then_leaves_the_minigame(string window)
    {
        // The other three windows are tested over a running minigame, so that the first back press
        // has something it could wrongly leave.
        bool inMenu = window is "settings" or "gate over settings" or "rating panel";
        if (!inMenu)
        {
            Tap("CarWashButton");
            // One second of play, so that the window opens over a minigame that has got under way.
            _host.Step(60);
        }
        Func<bool> isOpen;
        switch (window)
        {
            case "settings":
                Tap("SettingsButton");
                isOpen = () => FrameHost.Open(_ui._settingsWindow);
                break;
            case "gate over settings":
                OpenGateFromSettings();
                isOpen = () => GateOpen;
                break;
            case "rate-us":
                _ui.SetRateUsWindowState(true);
                isOpen = () => _ui._rateUsWindowController!.State;
                break;
            case "notice":
                _ui.FlashNoRewardLoaded();
                isOpen = () => FrameHost.Open(_ui._noRewardLoadedWindow);
                break;
            case "interstitial":
                // Built by the test itself, so the variable gives the check a direct hold on this
                // one card.
                HouseAdScreen card = HouseAdScreen.Build(HouseAdKind.Interstitial, "kids");
                card.Show();
                isOpen = () => card.IsShown;
                break;
            default:
                _menu._rateUsPanel!.SetActive(true);
                isOpen = () => _menu._rateUsPanel.ActiveSelf;
                break;
        }
        _host.Step();
        Assert.True(isOpen());

        _host.Runtime.RequestBack();
        _host.Step();
        Assert.False(isOpen(), "the back key closed the window");
        // In the menu no minigame runs, so both sides are true. Over the car wash both must be
        // false: the first press took the window and left the game running.
        Assert.Equal(inMenu, _menu.CurrentMinigame is null);
        if (window == "gate over settings") Assert.True(FrameHost.Open(_ui._settingsWindow), "only the topmost window closed");
        // Both ways of asking for a rating must record the event when the back key dismisses them.
        if (window is "rate-us" or "rating panel") Assert.Contains(_events.Events, e => e.Name == "rate_us");

        // The second press takes whatever is left: the car wash, or the settings window that lay
        // under the gate. In the other menu cases nothing is open and the press must do no harm.
        _host.Runtime.RequestBack();
        _host.Step();
        Assert.Null(_menu.CurrentMinigame);
        Assert.False(_ui.IsWindowOpen());
    }

    /// <summary>
    /// Takes the first label found with the key and throws when there is none, so a missing label
    /// can't pass unnoticed.
    /// </summary>
    private static string Keyed(string key) =>
        SceneObject.FindObjectsByType<LocalizedText>().First(l => l.Key == key).GetComponent<Text>()!.text;

    /// <summary>Every label on screen shows its text in <paramref name="language"/>.</summary>
    private static void AllLabelsIn(string language)
    {
        foreach (LocalizedText l in SceneObject.FindObjectsByType<LocalizedText>())
        {
            // A label with arguments has its own text as the format and its arguments as further
            // keys. Both are looked up in the same language, so a half-translated label fails.
            string expected = l.ArgumentKeys.Length == 0
                ? Strings.Get(l.Key, language)
                : string.Format(CultureInfo.InvariantCulture, Strings.Get(l.Key, language), l.ArgumentKeys.Select(k => (object)Strings.Get(k, language)).ToArray());
            Assert.Equal(expected, l.GetComponent<Text>()!.text);
        }
    }

    [Fact]
    public void Every_window_follows_the_language_button_at_once()
    {
        HouseAdScreen banner = HouseAdScreen.Build(HouseAdKind.Banner, "kids");
        banner.Show();
        // Windows are stacked on purpose, so that one language change has to reach them all while
        // they are open.
        _ui.SetSettingsWindowState(true);
        OpenGateFromSettings();
        _ui.SetRateUsWindowState(true);
        _menu._rateUsPanel!.SetActive(true);
        _host.Step();
        Assert.Equal("For grown-ups", Keyed("gate.title"));

        // The scene starts in English, as the title above shows, so three changes give Russian,
        // English and Russian again. Going back and forth catches a label that changes only once.
        foreach (string language in new[] { "rus", "eng", "rus" })
        {
            // The button sits under the open windows; the tap a parent makes after closing them does the same.
            _menu.ChangeLanguage();
            _host.Step();
            Assert.Equal(language.ToUpperInvariant(), _menu._currentLanguage!.text);
            AllLabelsIn(language);
            // The loop over labels would pass if a window had none, so these keys must be present
            // each time.
            foreach (string key in new[] { "gate.title", "gate.hint", "rateus.title", "rateus.close", "rate.later", "notice.novideo", "ad.banner.title", "ad.tag" })
                Assert.Contains(SceneObject.FindObjectsByType<LocalizedText>(), l => l.Key == key);
        }
        Assert.Equal("Для взрослых", Keyed("gate.title"));
        Assert.Equal("Реклама: детская сеть", Keyed("ad.tag"));
        _ui.SetRateUsWindowState(false);
        // The right answer uncovers the guarded panel after the last language change, and its
        // labels must come up in Russian too.
        Answer(right: true);
        Assert.Equal("Конфиденциальность", Keyed("grownups.privacy"));
        AllLabelsIn("rus");
        Assert.DoesNotContain(_host.Log.Entries, e => e.Message.StartsWith("Text '", StringComparison.Ordinal));
    }
}
