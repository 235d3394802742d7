/*
 * Covers the way from the consent screen to the menu: consent and its versions, what may be sent
 * before it, links and closing behind the parental gate, the choice of language, the loading bar
 * and the camera's fit to the screen. Most tests make a host, write preferences or replace
 * services in the launch callback, and then step frames until the expected state is reached.
 * Values placed in that callback are there when the start-up code reads them, so a stored state
 * from an earlier run can be set up without playing it. The last tests of layout and camera size
 * are plain arithmetic and need no host.
 */
using LittleWheels.Engine;
using LittleWheels.Engine.Curves;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Services;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Ads.HouseAds;
using LittleWheels.Game.Content;
using LittleWheels.Game.Core;
using LittleWheels.Game.Flow;

namespace LittleWheels.Game.Tests.Frame;

public class StartupTests
{
    /// <summary>
    /// Consent is current when it was given and the local version is not below the server's. So 1
    /// against 2 shows the screen again, while 2 or 3 against 2 does not, and equal versions do not
    /// help if consent was never given.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, true)]
    [InlineData(1, 0, 0, false)]
    [InlineData(1, 1, 2, true)]
    [InlineData(1, 2, 2, false)]
    [InlineData(1, 3, 2, false)]
    public void ConsentScreenShowsExactlyWhenConsentIsNotCurrent(int agreed, int local, int server, bool shown)
    {
        using HeadlessHost host = FrameHost.Create();
        FrameHost.Launch(host, rt =>
        {
            rt.Prefs.SetInt("IsPrivacyAgree", agreed);
            rt.Prefs.SetInt("PrivacyAgreeLocalVer", local);
            rt.Prefs.SetInt("PrivacyAgreeServVer", server);
        });

        Assert.Equal(shown, FrameHost.ConsentCanvas().Enabled);
        if (shown)
        {
            // As many frames as the other branch allows for loading, so a load running behind the
            // screen would have time to finish and be caught.
            host.Step(300);
            Assert.False(FrameHost.InMainScene(host), "nothing loads behind the consent screen");
        }
        else
        {
            host.StepUntil(() => FrameHost.InMainScene(host), 300, "the main scene to load at once");
        }
    }

    [Fact]
    public void AcceptingStoresTheServerVersionTellsTheAdsAndLoads()
    {
        using HeadlessHost host = FrameHost.Create();
        FrameHost.Launch(host, rt =>
        {
            rt.Prefs.SetInt("IsPrivacyAgree", 1);
            rt.Prefs.SetInt("PrivacyAgreeLocalVer", 1);
            rt.Prefs.SetInt("PrivacyAgreeServVer", 2);
        });
        Assert.True(FrameHost.ConsentCanvas().Enabled);
        // The stored agreement is for version 1 and the server has 2, so the ads must not take the
        // old agreement as consent.
        Assert.False(GameServices.Of(host.Runtime).MediationAds.HasUserConsent);

        Assert.True(host.TapUI("AcceptButton"));

        Assert.False(FrameHost.ConsentCanvas().Enabled);
        Assert.Equal(1, host.Runtime.Prefs.GetInt("IsPrivacyAgree", 0));
        // Accepting copies the server version to the local one. Without that the screen would
        // return at the next start.
        Assert.Equal(2, host.Runtime.Prefs.GetInt("PrivacyAgreeLocalVer", 0));
        Assert.True(GameServices.Of(host.Runtime).MediationAds.HasUserConsent);
        host.StepUntil(() => FrameHost.InMainScene(host), 300, "the main scene after accepting");
    }

    [Fact]
    public void NothingIsRecordedOrSentBeforeAcceptAndTheSessionStartsAfterIt()
    {
        // Answers "1" to the check address and "Example" to the others, and keeps each target so
        // that the test can look for early requests.
        var web = new RecordingWebRequests(u => u.AbsolutePath.EndsWith("/events/check.php", StringComparison.Ordinal) ? "1" : "Example");
        using HeadlessHost host = FrameHost.Create();
        var events = new Engine.Services.RecordingAnalytics();
        FrameHost.Launch(host, rt =>
        {
            rt.Services.Analytics = events;
            rt.Services.Web = web;
            Game.Core.GameEnvironment.Settings = Game.Core.GameSettings.Default with { EventServerUrl = "http://events.test/" };
        });
        // A request would be on record the moment it was made; two seconds of the consent screen make none.
        host.Step(120);
        Assert.True(FrameHost.ConsentCanvas().Enabled);
        Assert.Empty(web.Targets);
        Assert.Empty(events.Events);
        Assert.False(host.Runtime.Prefs.HasKey(Game.Core.Prefs.SessionNumberKey));
        Assert.Null(Game.Analytics.AnalitycController.Instance);

        Assert.True(host.TapUI("AcceptButton"));
        // The request may come some frames after the tap, so the test waits for it. The snum=1 in
        // the address matches the session number stored below.
        host.StepUntil(() => web.Targets.Any(t => t.Contains("&event=game_start&snum=1&", StringComparison.Ordinal)), 600,
            "game_start at the event server after Accept");
        // Looking at the first event, and not for any match, proves that nothing was recorded
        // ahead of game_start.
        Assert.Equal("game_start", events.Events[0].Name);
        Assert.Equal(1, host.Runtime.Prefs.GetInt(Game.Core.Prefs.SessionNumberKey, 0));
        // The interstitial cooldown still runs, counted from the main scene.
        Assert.NotEqual(-1, Game.Analytics.AnalitycController.GetTimer(Game.Ads.AdsController.AdShownTimer));
    }

    [Fact]
    public void TheLinksOpenTheConfiguredPagesOnlyPastTheGate()
    {
        using HeadlessHost host = FrameHost.Create();
        host.Runtime.MakeCurrent();
        // The settings are replaced after this host's runtime is made current and before the
        // launch, so the consent screen starts with these addresses.
        Game.Core.GameEnvironment.Settings = Game.Core.GameSettings.Default with
        {
            PrivacyPolicyUrl = "https://example.org/privacy",
            TermsOfUseUrl = "https://example.org/terms",
        };
        FrameHost.Launch(host);
        GateDoor door = SceneObject.FindFirstObjectByType<GateDoor>()!;

        host.TapUI("PrivacyButton");
        Assert.True(door.IsOpen, "a link out of the game waits behind the parental gate");
        FrameHost.AnswerGate(host, door._gate!, right: true);
        Assert.False(door.IsOpen);
        host.TapUI("TermsButton");
        FrameHost.AnswerGate(host, door._gate!, right: false);
        host.TapUI("GateCloseButton");

        // One comparison covers both links: the right answer opened the privacy page once, and the
        // wrong answer followed by closing the gate opened nothing.
        Assert.Equal(new[] { "https://example.org/privacy" }, host.Links.Opened.Select(u => u.AbsoluteUri));
        Assert.True(FrameHost.ConsentCanvas().Enabled, "reading the terms does not accept them");
    }

    /// <summary>
    /// A link can fail during the call or be reported as failed afterwards. Both must end in the
    /// same notice, and the later kind is also checked for its log line.
    /// </summary>
    [Theory]
    [InlineData(LinkFailure.AtOnce)]
    [InlineData(LinkFailure.Later)]
    public void ALinkThatCannotBeOpenedShowsANoticeInTheCurrentLanguage(LinkFailure failure)
    {
        using HeadlessHost host = FrameHost.Create("Russian");
        host.Links.Failure = failure;
        host.Runtime.MakeCurrent();
        Game.Core.GameEnvironment.Settings = Game.Core.GameSettings.Default with { PrivacyPolicyUrl = "https://example.org/privacy" };
        FrameHost.Launch(host);
        GateDoor door = SceneObject.FindFirstObjectByType<GateDoor>()!;
        host.TapUI("PrivacyButton");
        FrameHost.AnswerGate(host, door._gate!, right: true);
        host.Step();
        Assert.True(door._linkNotice!.Shown);
        Assert.Equal(Strings.Get("notice.nolink", "rus"), SceneObject.Find("LinkNoticeLabel")!.GetComponent<Text>()!.text);
        if (failure == LinkFailure.Later) Assert.Contains(host.Log.Entries, e => e.Message.StartsWith("Could not open a link: ", StringComparison.Ordinal));
        // ShowTime is in seconds and the host runs 60 frames for each. The two extra frames make
        // up for the part of a frame that the cast cuts off.
        host.Step((int)(FlashNotice.ShowTime * 60) + 2);
        Assert.False(door._linkNotice.Shown, "the notice goes by itself");
    }

    [Fact]
    public void AKioskCloseOnTheConsentScreenOpensTheGateAndOnlyTheRightAnswerQuits()
    {
        using HeadlessHost host = FrameHost.Create();
        FrameHost.Launch(host);
        GateDoor door = SceneObject.FindFirstObjectByType<GateDoor>()!;
        // A true result means that something in the scene took the request. It does not mean that
        // the game is quitting, which still depends on the gate.
        Assert.True(host.Runtime.RequestClose(), "the consent screen answers a close request");
        host.Step();
        Assert.True(door.IsOpen);
        FrameHost.AnswerGate(host, door._gate!, right: false);
        Assert.False(host.Runtime.QuitRequested);
        host.StepUntil(() => !door._gate!.Paused, 6 * 60, "the gate's pause to end");
        host.Step();
        // No second close request is made: the gate kept the pending quit through the wrong answer
        // and its pause.
        FrameHost.AnswerGate(host, door._gate!, right: true);
        Assert.True(host.Runtime.QuitRequested);
        Assert.True(FrameHost.ConsentCanvas().Enabled, "quitting accepts nothing");
    }

    [Theory]
    [InlineData("--kiosk")]
    [InlineData("fr")]
    [InlineData("")]
    public void AStoredLanguageWithoutAStringsFileGivesWayToTheSystemLanguageAndKeepsTheRest(string stored)
    {
        using HeadlessHost host = FrameHost.Create();
        MainCanvas menu = FrameHost.LaunchToMenu(host, rt =>
        {
            // The 0 and 7 stored below differ from the defaults used when they are read back (1
            // and 0), so a start that wiped all preferences would fail here.
            rt.Prefs.SetString("Language", stored);
            rt.Prefs.SetInt("SoundState", 0);
            rt.Prefs.SetInt("GamesPlayedCount", 7);
        });
        Assert.Equal("eng", host.Runtime.Prefs.GetString("Language", ""));
        Assert.Equal("ENG", menu._currentLanguage!.text);
        Assert.Equal(0, host.Runtime.Prefs.GetInt("SoundState", 1));
        Assert.Equal(7, host.Runtime.Prefs.GetInt("GamesPlayedCount", 0));
        Assert.Equal(1, host.Runtime.Prefs.GetInt("IsPrivacyAgree", 0));
        Assert.Single(host.Log.Entries, e => e.Message.StartsWith("The stored language '", StringComparison.Ordinal));
        // Either message would mean that a strings file was looked for under the bad code. The
        // code has to be replaced before that.
        Assert.DoesNotContain(host.Log.Entries, e => e.Message.Contains("strings file of", StringComparison.Ordinal) || e.Message.StartsWith("No readable strings file", StringComparison.Ordinal));
    }

    /// <summary>
    /// On a Russian device the system language wins over a stored "eng". On an English one a stored
    /// "rus" is kept, and with nothing stored English is shown.
    /// </summary>
    [Fact]
    public void ARussianDeviceStartsInRussianEveryTimeOthersKeepTheLastChoice()
    {
        using (HeadlessHost first = FrameHost.Create("Russian"))
        {
            FrameHost.Launch(first);
            Assert.Equal("rus", first.Runtime.Prefs.GetString("Language", ""));
            Assert.Equal(Strings.Get("consent.title", "rus"), SceneObject.Find("Title")!.GetComponent<Text>()!.text);
        }
        using (HeadlessHost again = FrameHost.Create("Russian"))
        {
            // The stored language is written here and not carried over from the host before, so
            // each case stands by itself.
            MainCanvas menu = FrameHost.LaunchToMenu(again, rt => rt.Prefs.SetString("Language", "eng"));
            Assert.Equal("rus", again.Runtime.Prefs.GetString("Language", ""));
            Assert.Equal("RUS", menu._currentLanguage!.text);
        }
        using (HeadlessHost english = FrameHost.Create("English"))
        {
            FrameHost.Launch(english, rt => rt.Prefs.SetString("Language", "rus"));
            Assert.Equal("rus", english.Runtime.Prefs.GetString("Language", ""));
            Assert.Equal(Strings.Get("consent.accept", "rus"), SceneObject.Find("AcceptButton")!.Transform.GetChild(0).GameObject.GetComponent<Text>()!.text);
        }
        using (HeadlessHost fresh = FrameHost.Create("English"))
        {
            FrameHost.Launch(fresh);
            // The fallback to English is not saved, so a stored language still stands for a choice
            // or a Russian device.
            Assert.False(fresh.Runtime.Prefs.HasKey("Language"));
            Assert.Equal(Strings.Get("consent.title", "eng"), SceneObject.Find("Title")!.GetComponent<Text>()!.text);
        }
    }

    [Fact]
    public void TheProgressBarNeverShowsLessThanTheFloorOnceLoadingStarts()
    {
        using HeadlessHost host = FrameHost.Create();
        // The headless clock stands still while resources load, so the time budget would take them all in one
        // frame; a few a frame stand for a machine on which loading takes time.
        host.Runtime.Scenes.PreloadPerFrame = 4;
        // With consent already stored, loading starts without a tap, and the listener is added
        // before the frames that move the bar.
        FrameHost.Launch(host, rt => rt.Prefs.SetInt("IsPrivacyAgree", 1));
        Slider slider = SceneObject.FindFirstObjectByType<MainLevelLoader>()!._progresssSlider!;
        var seen = new List<float>();
        Action<float> record = v => seen.Add(v);
        slider.onValueChanged.AddListener(record);

        host.StepUntil(() => FrameHost.InMainScene(host), 600, "the main scene to load");

        Assert.NotEmpty(seen);
        Assert.All(seen, v => Assert.InRange(v, MainLevelLoader.MinProgress, 1f));
        // The first value reported is the floor itself, so the bar jumps there at once and does
        // not climb from zero.
        Assert.Equal(MainLevelLoader.MinProgress, seen[0]);
        Assert.True(seen.Count >= 3, "the bar moves through several values as resources load");
        Assert.True(seen[^1] > 0.8f, $"the bar ends near full, was {seen[^1]}");
    }

    [Fact]
    public void ChangingTheLanguageTwiceRestoresIt()
    {
        using HeadlessHost host = FrameHost.Create();
        MainCanvas menu = FrameHost.LaunchToMenu(host);
        Assert.Equal("ENG", menu._currentLanguage!.text);

        // The first change calls the method and the second taps the button, so the button's wiring
        // is tested too.
        menu.ChangeLanguage();
        Assert.Equal("rus", host.Runtime.Prefs.GetString("Language", ""));
        Assert.Equal("RUS", menu._currentLanguage.text);

        Assert.True(host.TapUI("LanguageButton"));
        Assert.Equal("eng", host.Runtime.Prefs.GetString("Language", ""));
        Assert.Equal("ENG", menu._currentLanguage.text);
    }

    [Theory]
    [InlineData(1440, 1080, true)]
    [InlineData(1920, 1080, true)]
    [InlineData(2400, 1080, false)]
    [InlineData(2560, 1080, false)]
    [InlineData(3840, 1080, false)]
    public void TheCameraShowsTheStageWidthAndItsSafeAreaOnEveryScreen(int width, int height, bool exactWidth)
    {
        using HeadlessHost host = FrameHost.Create(width: width, height: height);
        FrameHost.LaunchToMenu(host);
        Camera cam = Camera.Main!;
        // The orthographic size is half the visible height, so the width is twice the size times
        // the aspect. For 27.32 units, a 16:9 screen needs a size of about 7.68 and a 4:3 screen
        // about 10.25.
        float visibleWidth = 2f * cam.orthographicSize * cam.Aspect;
        // Up to 16:9 the stage width fills the screen; wider screens zoom out a little so that nothing is cut.
        if (exactWidth) Assert.Equal(27.32f, visibleWidth, 0.05f);
        else Assert.True(visibleWidth >= 27.3f, $"only {visibleWidth} wide");
        foreach (var a in CameraController.SafeArea)
        {
            Assert.True(a.top <= cam.orthographicSize && a.bottom >= -cam.orthographicSize, $"safe band {a} cut at half-height {cam.orthographicSize}");
            Assert.True(a.right <= visibleWidth / 2f, $"safe band {a} cut at half-width {visibleWidth / 2f}");
        }
    }

    [Theory]
    [InlineData(2400, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(3840, 1080)]
    public void OnWideScreensTheBannerAndTheBackButtonLeaveTheSafeAreaFree(int width, int height)
    {
        float size = CameraController.SafeSize((float)width / height, height, null);
        // The view is 2 * size units high over height pixels, which gives the units in one pixel.
        // With it, sizes in pixels can be compared with the safe bands.
        float perPx = 2f * size / height, halfW = size * width / height;
        // The ads scale by the geometric mean of the width and height ratios, the overlay by
        // height alone. At 3840 x 1080 that is about 1.41 against 1, so the banner grows on a wide
        // screen and the back button does not.
        float ads = MathF.Sqrt(width / 1920f * (height / 1080f)), overlay = height / 1080f;
        // The banner as the ads screen lays it out (top right), the back button as the overlay does (top left).
        var banner = (left: halfW - HouseAdScreen.BannerWidth * ads * perPx, bottom: size - HouseAdScreen.BannerHeight * ads * perPx);
        var back = (right: -halfW + (120f + 75f) * overlay * perPx, bottom: size - (120f + 75f) * overlay * perPx);
        foreach (var a in CameraController.SafeArea)
        {
            // The banner fills the top right corner, so it covers part of a band only if it
            // reaches past both the band's right edge and its top. Edges that just touch are
            // allowed.
            Assert.False(banner.left < a.right && banner.bottom < a.top, $"banner over safe band {a}");
            Assert.False(back.right > a.left && back.bottom < a.top, $"back button over safe band {a}");
        }
    }

    [Fact]
    public void TheCameraFollowsAWindowThatIsResized()
    {
        using HeadlessHost host = FrameHost.Create(width: 1920, height: 1080);
        FrameHost.LaunchToMenu(host);
        Camera cam = Camera.Main!;
        ScreenState.Of(host.Runtime).SetSize(1024, 768); // the window made 4:3, or fullscreen on such a monitor
        host.Step();
        // Had the size stayed at the 16:9 value of about 7.68, a 4:3 window would show only some
        // 20.5 units. One frame must be enough to adjust it.
        Assert.Equal(27.32f, 2f * cam.orthographicSize * cam.Aspect, 0.05f);
    }

    /// <summary>
    /// The point on the curve falls evenly from 1 at 4:3 to 0 at 20:9, so 16:9, halfway between,
    /// gives 0.5. Aspects of 1 and 3 lie outside that range and are held at its ends.
    /// </summary>
    [Theory]
    [InlineData(4f / 3f, 1f)]
    [InlineData(16f / 9f, 0.5f)]
    [InlineData(20f / 9f, 0f)]
    [InlineData(3f, 0f)]
    [InlineData(1f, 1f)]
    public void CameraSizeBlendsAtTheCurveValueOfOneMinusTheAspectFactor(float aspect, float curveAt)
    {
        // A curve that is 1 − t, so the blend factor read is the point it was evaluated at.
        var mirror = new AnimationCurve(new Keyframe(0f, 1f, -1f, -1f), new Keyframe(1f, 0f, -1f, -1f));
        // The mirror curve returns 1 - curveAt, which is the share of the way from MinCamSize to
        // MaxCamSize. At 16:9 the size is therefore midway between them.
        float expected = CameraController.MinCamSize + (CameraController.MaxCamSize - CameraController.MinCamSize) * (1f - curveAt);
        // The 3 is a number of decimal places, unlike the 0.05f in the width checks, which is a
        // tolerance.
        Assert.Equal(expected, CameraController.SizeFor(aspect, mirror), 3);
    }
}
