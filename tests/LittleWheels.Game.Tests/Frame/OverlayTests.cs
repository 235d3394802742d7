/*
 * Checks the UI layer that lies over menu and play: settings, sound switches, notices, the in-game
 * panel, the back button's side, the rate-us window, fades and the loading cover. BuildOverlay
 * makes the overlay without the whole main scene, and tests of a single part build just that part.
 * The tests call the controller or tap buttons, step the host and compare visibility, opacity,
 * sprites and stored values. Many waits are chosen to land in the middle of a fade or just after
 * its end, so changing a duration means going over the frame counts again.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Storage;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Ads;
using LittleWheels.Game.Audio;
using LittleWheels.Game.Content;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Interaction;
using LittleWheels.Game.Tests.Levels;

namespace LittleWheels.Game.Tests.Frame;

public class OverlayTests
{
    /// <summary>The overlay as the menu content builds it, with the shared curves and the audio controller.</summary>
    private static UiController BuildOverlay(HeadlessHost host)
    {
        // Comes first, because the objects built below have to belong to this host. The curves and
        // the audio are built before the menu parts that use them, and the step at the end lets
        // the new components start.
        host.Runtime.MakeCurrent();
        TestScene.Camera(new Vector3(0f, 0f, -10f));
        CoreContent.BuildCurves();
        CoreContent.BuildAudio();
        MenuParts parts = MenuContent.Build(Array.Empty<CarSelectionController>());
        host.Step();
        return parts.Ui;
    }

    public static TheoryData<string> Windows => new() { "settings", "parental gate", "rate-us", "rewarded advert" };

    [Theory]
    [MemberData(nameof(Windows))]
    public void AnOpenWindowSwallowsWorldTapsUntilItCloses(string window)
    {
        using HeadlessHost host = TestScene.Host();
        UiController ui = BuildOverlay(host);
        // The overlay comes without the gate and the rate-us window, so the test adds both before
        // it opens them.
        AdsContent.BuildParentGate(ui, ui.Transform);
        RateUsWindow rateUs = new SceneObject("RateUs").AddComponent<RateUsWindow>(r => r._canvas = MenuContent.MakeCanvas("RateUsCanvas", 36, null));
        // Closed by hand, so that the first tap isn't swallowed by a window that nobody opened.
        rateUs.SetState(false);
        ui._rateUsWindowController = rateUs;

        // Sits at the origin under the camera's centre, two units wide and high, so a tap at zero
        // hits it.
        var o = new SceneObject("WorldButton");
        o.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(2f, 2f));
        int clicks = 0;
        o.AddComponent<ColliderButton>().OnClick.AddListener(() => clicks++);
        host.Step();

        // Turns the four ways of opening a window into one open-or-close action. The advert has no
        // window here, so its case sets only the flag that the controller checks.
        Action<bool> set = window switch
        {
            "settings" => ui.SetSettingsWindowState,
            "parental gate" => ui.SetStateParentControl,
            "rate-us" => ui.SetRateUsWindowState,
            _ => open => ui._windowIsOpen = open,
        };

        // The tap before any window opens proves that the button can be hit. Without it, a count
        // that stays the same under a window would prove nothing.
        host.Tap(Vector2.Zero);
        Assert.Equal(1, clicks);
        Assert.False(ui.IsWindowOpen());

        set(true);
        Assert.True(ui.IsWindowOpen());
        host.Tap(Vector2.Zero);
        Assert.Equal(1, clicks);

        set(false);
        Assert.False(ui.IsWindowOpen());
        // The count goes 1, 1, 2: the swallowed tap is dropped and not delivered late when the
        // window closes.
        host.Tap(Vector2.Zero);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void TheNoRewardNoticeHoldsThenFadesAndASecondFlashRestartsIt()
    {
        using HeadlessHost host = TestScene.Host();
        UiController ui = BuildOverlay(host);
        Canvas notice = ui._noRewardLoadedWindow!;
        CanvasGroup fade = ui._noRewardLoadedFade!;

        ui.FlashNoRewardLoaded();
        Assert.True(notice.Enabled);
        // Half a second in, the notice still stands at full strength. Fifty frames later, about
        // 1.3 seconds after the flash, it is partway through its fade.
        host.Step(30);
        Assert.Equal(1f, fade.alpha);
        host.Step(50);
        Assert.InRange(fade.alpha, 0.01f, 0.99f);

        // Flashing in mid-fade must bring the opacity back to full at once, before another frame
        // runs.
        ui.FlashNoRewardLoaded();
        Assert.Equal(1f, fade.alpha);
        // By now 140 frames have passed since the first flash but only 60 since the second. A fade
        // left over from the first would have hidden the notice too early.
        host.Step(60);
        Assert.True(notice.Enabled, "the restarted fade is still running 2.3 s after the first flash");
        host.StepUntil(() => !notice.Enabled, 60, "the restarted notice to hide");
        Assert.InRange(fade.alpha, 0f, 0.01f);
    }

    [Fact]
    public void SoundSwitchesFlipTheStoredStatesAndThePopupShowsThem()
    {
        using HeadlessHost host = TestScene.Host();
        UiController ui = BuildOverlay(host);
        SceneObject popup = ui._soundSettingsCanvas!;

        // Switched before the popup has been opened, so the picture must change even while its
        // button is hidden. In the sprite array 0 and 1 are sound on and off, 2 and 3 music on and
        // off; button 0 is sound and button 1 music.
        ui.ToggleSound();
        // The fallback is 1, so a state that was never written would fail here.
        Assert.Equal(0, Preferences.GetInt(AudioController.SoundStateKey, 1));
        Assert.Same(ui._soundSprites[1], ui._soundButtons[0].sprite);

        // Opening the popup must show the stored states and not reset them: sound off, music still
        // on.
        ui.ToggleSoundSettings();
        Assert.True(popup.ActiveSelf);
        Assert.Same(ui._soundSprites[1], ui._soundButtons[0].sprite);
        Assert.Same(ui._soundSprites[2], ui._soundButtons[1].sprite);

        ui.ToggleMusic();
        Assert.Same(ui._soundSprites[3], ui._soundButtons[1].sprite);
        Assert.False(AudioController.Instance!.MusicState);

        // Closing it must leave both pictures as they were.
        ui.ToggleSoundSettings();
        Assert.False(popup.ActiveSelf);
        Assert.Same(ui._soundSprites[1], ui._soundButtons[0].sprite);
        Assert.Same(ui._soundSprites[3], ui._soundButtons[1].sprite);

        // Switching both again returns to the first sprites and states, so the two switches don't
        // affect one another.
        ui.ToggleSound();
        ui.ToggleMusic();
        Assert.Same(ui._soundSprites[0], ui._soundButtons[0].sprite);
        Assert.Same(ui._soundSprites[2], ui._soundButtons[1].sprite);
        Assert.True(AudioController.Instance.SoundState && AudioController.Instance.MusicState);
    }

    [Fact]
    public void TheSettingsWindowOpensFromTheMenuAndItsButtonsWork()
    {
        using HeadlessHost host = TestScene.Host();
        UiController ui = BuildOverlay(host);

        Assert.True(host.TapUI("SettingsButton"));
        Assert.True(FrameHost.Open(ui._settingsWindow));
        // The sound popup opens and closes together with the settings window, though it is an
        // object of its own.
        Assert.True(ui._soundSettingsCanvas!.ActiveSelf);
        // The click must be started as a one-shot on the audio device, which the host records.
        Assert.Contains(host.Audio.Started, e => e.Clip == "click" && e.OneShot);

        Assert.True(host.TapUI("SoundButton"));
        Assert.False(AudioController.Instance!.SoundState);
        Assert.True(host.TapUI("CloseButton"));
        Assert.False(FrameHost.Open(ui._settingsWindow));
        Assert.False(ui._soundSettingsCanvas.ActiveSelf);
    }

    /// <summary>
    /// The windows fade instead of popping: in over the fade time, and out with taps and world input free at once
    /// (a window on its way out is no longer open), the canvas off when the fade ends.
    /// </summary>
    [Fact]
    public void TheSettingsWindowFadesInAndOutAndLetsGoOfTapsAsItFadesOut()
    {
        using HeadlessHost host = TestScene.Host();
        UiController ui = BuildOverlay(host);
        // Its opacity shows how far the fade has got, and its raycast flag whether the window
        // still catches taps.
        CanvasGroup group = ui._settingsWindow!.GameObject.GetComponent<CanvasGroup>()!;

        Assert.True(host.TapUI("SettingsButton"));
        // Read right after the tap, when the fade has only just begun: already above zero but far
        // from full.
        Assert.InRange(group.alpha, 0.01f, 0.3f);
        host.Step(30);
        Assert.Equal(1f, group.alpha);
        Assert.True(ui.IsWindowOpen());

        Assert.True(host.TapUI("CloseButton"));
        // Open and drawn are separate states. Closing ends the first at once, so that the world
        // takes taps again, while the canvas stays enabled until the fade is over.
        Assert.False(ui.IsWindowOpen());
        Assert.True(ui._settingsWindow.Enabled, "still drawn while it fades out");
        Assert.False(group.blocksRaycasts);
        Assert.InRange(group.alpha, 0.7f, 0.99f);
        host.Step(30);
        Assert.False(ui._settingsWindow.Enabled);
        // The flag has to be restored at the end of the fade, or the window would let taps through
        // the next time it opens.
        Assert.True(group.blocksRaycasts, "ready to catch taps when it opens again");
    }

    /// <summary>
    /// The main scene holds the cover with its layers built and hidden, and the vehicle-selection overlay, hidden
    /// until a stage asks for it; the menu's balloon takes off once along its curve and then drifts on its path.
    /// </summary>
    [Fact]
    public void TheMainSceneHoldsTheCoverAndTheSelectionOverlayHiddenAndTheBalloonTakesOffOnce()
    {
        using HeadlessHost host = FrameHost.Create();
        FrameHost.LaunchToMenu(host);
        LoadingScreenAnimator cover = SceneObject.FindFirstObjectByType<LoadingScreenAnimator>()!;
        Assert.Equal(4, cover._stages.Length);
        // The layers must exist but be disabled, otherwise the cover would lie over the menu from
        // the start.
        Assert.All(cover._stages, layer => Assert.False(layer.Enabled));
        Assert.NotNull(cover._loadingSound);

        UiController ui = UiController.Instance!;
        Assert.False(ui._carSelectionOverlay!.Enabled);
        ui.SetStageCarSelectOverlay(true);
        Assert.True(ui._carSelectionOverlay.Enabled);
        ui.SetStageCarSelectOverlay(false);
        Assert.False(ui._carSelectionOverlay.Enabled);

        Game.Visuals.CurveFollower rise = SceneObject.FindFirstObjectByType<Game.Visuals.CurveFollower>()!;
        // The follower moves a holder, and the balloon is its first child. The name is checked so
        // that a different follower found first would be noticed.
        SceneObject balloon = rise.Transform.GetChild(0).GameObject;
        Assert.Equal("Balloon", balloon.name);
        float low = balloon.Transform.Position.Y;
        // The take-off may last up to 600 frames, ten seconds.
        host.StepUntil(() => rise.finished, 600, "the balloon's take-off");
        // The holder ends at zero offset, so the balloon's place no longer depends on the curve
        // once the rise is over.
        Assert.Equal(Vector3.Zero, rise.Transform.LocalPosition);
        Assert.True(balloon.Transform.Position.Y > low + 6f, "it rose into the sky");
    }

    [Fact]
    public void EverySoundSwitchShowsTheSameStateWhicheverWasUsed()
    {
        using HeadlessHost host = TestScene.Host();
        UiController ui = BuildOverlay(host);
        AdsContent.BuildParentGate(ui, ui.Transform);
        host.Step();
        Assert.True(host.TapUI("SettingsButton"));
        // The grown-ups' panel over the menu's settings window, as a parent who answered the gate sees it.
        ui._parentControlWindow!.Enabled = true;
        ui._parentControlWindowManager!._guardedPanel!.SetActive(true);
        host.Step();
        // Finds a button by name and gives the name of its current sprite, so the three panels can
        // be compared with the same helper.
        string Shown(string button) => SceneObject.FindObjectsByType<Button>(true).First(b => b.GameObject.name == button).Image!.sprite!.name;

        Assert.True(host.TapUI("GrownUpsMusicButton"));
        host.Step();
        Assert.False(AudioController.Instance!.MusicState);
        // Stored as well as changed in memory; the fallback of 1 would give away a missing write.
        Assert.Equal(0, Preferences.GetInt(AudioController.MusicStateKey, 1));
        Assert.Equal("MusicOff", Shown("GrownUpsMusicButton"));
        Assert.Equal("MusicOff", Shown("MusicButton"));
        Assert.True(host.TapUI("GrownUpsSoundButton"));
        host.Step();
        Assert.Equal("SoundOff", Shown("SoundButton"));

        // Both windows are closed before the in-game overlay comes on, so that they can't catch
        // the taps meant for its buttons.
        ui.SetStateParentControl(false);
        ui.SetSettingsWindowState(false);
        ui.SetOverlayState(true);
        host.Step();
        Assert.True(host.TapUI("OverlaySettingsButton"));
        // The panel opens over several frames, so its buttons are tapped only after it has had
        // time to do so.
        host.Step(10);
        Assert.Equal("MusicOff", Shown("OverlayMusicButton"));
        Assert.Equal("SoundOff", Shown("OverlaySoundButton"));
        Assert.True(host.TapUI("OverlayMusicButton"));
        Assert.True(host.TapUI("OverlaySoundButton"));
        Assert.True(AudioController.Instance.MusicState && AudioController.Instance.SoundState);
        // Opened again after the in-game buttons switched both sounds back on. The pictures must
        // be right at once, since no frame is stepped in between.
        ui._parentControlWindow.Enabled = true;
        ui._parentControlWindowManager._guardedPanel.SetActive(true);
        Assert.Equal("MusicOn", Shown("GrownUpsMusicButton"));
        Assert.Equal("SoundOn", Shown("GrownUpsSoundButton"));
    }

    [Fact]
    public void TheInGameSoundPanelSitsBesideTheBackButtonAndGoesAtATouchOnTheStage()
    {
        using HeadlessHost host = TestScene.Host();
        UiController ui = BuildOverlay(host);
        ui.SetOverlayState(true);
        // The back button's parent is switched on, because a button under an inactive parent
        // wouldn't be shown beside the gear.
        ui._pauseLeft!.Transform.Parent!.GameObject.SetActive(true);
        var o = new SceneObject("WorldButton");
        o.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(2f, 2f));
        int clicks = 0;
        o.AddComponent<ColliderButton>().OnClick.AddListener(() => clicks++);
        host.Step();
        Bounds Of(SceneObject x) => x.GetComponent<RectTransform>()!.WorldBounds;
        ScreenState screen = ScreenState.Of(host.Runtime);
        foreach (bool right in new[] { false, true })
        {
            UiController.SetPauseSide(right);
            // Laid out again after the side has changed, so that the bounds belong to the new
            // placement.
            host.Runtime.UI.Layout();
            Bounds gear = Of(ui._inGameSettings!.GameObject), back = Of(right ? ui._pauseRight! : ui._pauseLeft!);
            // The bounds overlap only if they do so on both axes. A gear from x 0 to 100 and a
            // back button from 120 to 200 are clear of each other at any height.
            bool overlap = gear.Min.X < back.Max.X && back.Min.X < gear.Max.X && gear.Min.Y < back.Max.Y && back.Min.Y < gear.Max.Y;
            Assert.False(overlap, $"the settings button clear of the back button ({(right ? "right" : "left")})");
            Assert.True(gear.Min.X >= 0 && gear.Max.X <= screen.Width && gear.Max.Y <= screen.Height, "on screen");
            Assert.True(gear.Center.Y > back.Center.Y, "up at the edge, above the back button's middle");
        }

        Assert.True(host.TapUI("OverlaySettingsButton"));
        host.Step(10);
        SceneObject panel = ui._inGameSettings!.GameObject.GetComponent<SettingsPanel>()!._settingsPanel!.GameObject;
        Assert.True(panel.ActiveSelf);
        // A touch on the stage does two things at once: it closes the panel and still reaches the
        // world button, so the count is 1. The settings window would swallow it.
        host.Tap(Vector2.Zero);
        host.Step(10);
        Assert.False(panel.ActiveSelf, "a touch elsewhere closes the panel");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void PauseSideShowsOnePlacementAtATime()
    {
        using HeadlessHost host = TestScene.Host();
        UiController ui = BuildOverlay(host);

        // Both directions are tried, so the outcome can't come from the side that happened to be
        // shown first.
        UiController.SetPauseSide(true);
        Assert.True(ui._pauseRight!.ActiveSelf);
        Assert.False(ui._pauseLeft!.ActiveSelf);
        UiController.SetPauseSide(false);
        Assert.False(ui._pauseRight.ActiveSelf);
        Assert.True(ui._pauseLeft.ActiveSelf);
    }

    [Fact]
    public void TheRateUsWindowWaitsTwentyHoursAndEndsOnceTheParentWentToTheStore()
    {
        using HeadlessHost host = TestScene.Host();
        UiController ui = BuildOverlay(host);
        RateUsWindow rateUs = new SceneObject("RateUs").AddComponent<RateUsWindow>(r => r._canvas = MenuContent.MakeCanvas("RateUsCanvas", 36, null));
        rateUs.SetState(false);
        ui._rateUsWindowController = rateUs;

        // With a stamp 20 hours old the wait is already over, so a new profile can be asked at
        // once. Opening the window starts the wait afresh.
        Assert.True(ui.TryOpenRateUsWindow(), "the first creation stamps a time 20 hours old");
        ui.SetRateUsWindowState(false);
        // After 19 hours the window is refused; two more make 21 and it opens. If the refused
        // attempt had restarted the wait, only two hours would have counted and the last call
        // would fail.
        host.Clock.Advance(19 * 3600);
        Assert.False(ui.TryOpenRateUsWindow());
        host.Clock.Advance(2 * 3600);
        Assert.True(ui.TryOpenRateUsWindow());

        // The redirect leads through the gate, so the gate has to be built before it is called.
        AdsContent.BuildParentGate(ui, ui.Transform);
        ui.RateUsRedirect();
        Assert.False(rateUs.State);
        // Still 0 after the redirect. Only the right answer stores the click, so a child who gets
        // as far as the gate doesn't end the reminders.
        Assert.Equal(0, host.Runtime.Prefs.GetInt(UiController.RateUsClickedKey, 0));
        ParentControllManager gate = ui._parentControlWindowManager!;
        FrameHost.TypeGate(gate, right: true);
        Assert.Equal(1, host.Runtime.Prefs.GetInt(UiController.RateUsClickedKey, 0));
        // 48 hours are well past the 20-hour wait, so the refusal can only come from the stored
        // click.
        host.Clock.Advance(48 * 3600);
        Assert.False(ui.TryOpenRateUsWindow());
    }

    /// <summary>
    /// Counts the calls made when a fade-in completes, which the canvas and its opacity alone can't
    /// show.
    /// </summary>
    private sealed class CountingWindow : BaseWindow
    {
        public int FadedIn;
        public override void OnFadedIn() => FadedIn++;
    }

    [Fact]
    public void AWindowFadedOutAndAtOnceInEndsShownWithOneFadedInCall()
    {
        using HeadlessHost host = TestScene.Host();
        host.Runtime.MakeCurrent();
        Canvas canvas = MenuContent.MakeCanvas("Window", 5, null);
        CanvasGroup group = canvas.GameObject.AddComponent<CanvasGroup>();
        // The canvas and the group are assigned in the callback, so the window has both before its
        // first step.
        CountingWindow window = canvas.GameObject.AddComponent<CountingWindow>(w =>
        {
            w._canvas = canvas;
            w._canvasGroup = group;
        });
        host.Step();

        window.SetStateAnimated(false);
        host.Step(5);
        // Turns the fade round after five frames. The abandoned fade-out must not finish later and
        // disable the canvas, and the new fade-in must report its end exactly once.
        window.SetStateAnimated(true);
        host.Step(30);
        Assert.True(canvas.Enabled);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(1, window.FadedIn);

        window.SetStateAnimated(false);
        // Ten frames fall within the fade and the 20 after them go past its end, so both the
        // halfway state and the final one are seen.
        host.Step(10);
        Assert.True(canvas.Enabled, "still fading out");
        Assert.InRange(group.alpha, 0.1f, 0.9f);
        host.Step(20);
        Assert.False(canvas.Enabled);
        // Fading out must not be reported as a fade-in.
        Assert.Equal(1, window.FadedIn);

        // The call without animation takes effect at once: canvas and opacity are checked without
        // another step.
        window.SetState(true);
        Assert.True(canvas.Enabled);
        Assert.Equal(1f, group.alpha);
    }

    [Fact]
    public void CoveringEnablesOneLayerPerStepInOrderAndClearingUndoesThemLastFirst()
    {
        using HeadlessHost host = TestScene.Host();
        host.Runtime.MakeCurrent();
        Canvas[] layers = Enumerable.Range(0, 4).Select(i => MenuContent.MakeCanvas("Layer" + i, 50 + i, null)).ToArray();
        LoadingScreenAnimator cover = new SceneObject("Cover").AddComponent<LoadingScreenAnimator>(a =>
        {
            // One second over four layers makes a quarter of a second, or 15 frames, for each.
            a._coverTime = 1f;
            a._stages = layers;
        });
        // The layers come out of the canvas builder and must be off once the cover has been added,
        // before any covering is asked for.
        Assert.All(layers, l => Assert.False(l.Enabled));

        bool covered = false;
        cover.CoverScreen(() => covered = true);
        // Holds the first frame at which each layer was seen enabled. Frames are counted from 1,
        // so 0 can mean not yet.
        var enabledAt = new int[4];
        // Runs to 70 because the last layer may come as late as frame 61.
        for (int frame = 1; frame <= 70; frame++)
        {
            host.Step();
            for (int i = 0; i < 4; i++)
            {
                if (enabledAt[i] == 0 && layers[i].Enabled) enabledAt[i] = frame;
            }
        }
        // 60 frames a second: a layer every 15 frames, give or take one for rounding.
        for (int i = 0; i < 4; i++) Assert.InRange(enabledAt[i], 15 * (i + 1) - 1, 15 * (i + 1) + 1);
        // The callback must have run by the end of the covering, since a caller waits for it
        // before going on behind the cover.
        Assert.True(covered);

        // Clearing takes null when nobody waits for its end.
        cover.ClearScreen(null);
        // Sixteen frames are just over one 15-frame step, so only the last layer has gone. The 50
        // after that make 66, more than the 60 that all four need.
        host.Step(16);
        Assert.False(layers[3].Enabled);
        Assert.True(layers[0].Enabled && layers[1].Enabled && layers[2].Enabled);
        host.Step(50);
        Assert.All(layers, l => Assert.False(l.Enabled));
    }

    [Fact]
    public void EnablingTheSettingsPanelAlwaysClosesIt()
    {
        using HeadlessHost host = TestScene.Host();
        host.Runtime.MakeCurrent();
        CoreContent.BuildAudio();
        Canvas canvas = MenuContent.MakeCanvas("Settings", 5, null);
        Image panel = MenuContent.MakeImage("Panel", canvas.Transform, null, MenuContent.Middle, Vector2.Zero, new Vector2(400f, 300f));
        Button open = MenuContent.MakeButton("Open", canvas.Transform, "Sprites/UI/Settings", MenuContent.TopRight, new Vector2(-100f, -100f), new Vector2(128f, 128f));
        Button music = MenuContent.MakeButton("Music", panel.Transform, "Sprites/UI/MusicOn", MenuContent.Middle, Vector2.Zero, new Vector2(128f, 128f));
        var holder = new SceneObject("Holder");
        // All references are set in the callback, before the component's first step makes use of
        // them.
        holder.AddComponent<SettingsPanel>(p =>
        {
            p._settingsPanel = panel.Transform;
            p._openButton = open;
            p._musicButton = music;
            p._musicOnSprite = Resources.Load<Sprite>("Sprites/UI/MusicOn");
            p._musicOffSprite = Resources.Load<Sprite>("Sprites/UI/MusicOff");
        });
        // The panel starts out active, so finding it off after 20 frames shows that enabling the
        // component closes it.
        host.Step(20);
        Assert.False(panel.GameObject.ActiveSelf);

        Assert.True(host.TapUI("Open"));
        host.Step(10);
        Assert.True(panel.GameObject.ActiveSelf);
        // Ten frames are enough for the opening to finish, so the panel must be at full opacity
        // and not partway.
        Assert.Equal(1f, panel.Color.A);

        Assert.True(host.TapUI("Music"));
        Assert.Equal("MusicOff", music.Image!.sprite!.name);

        // The panel is open at this point. Switching the holder off and on must close it again, so
        // it can't come back open after its owner was hidden.
        holder.SetActive(false);
        holder.SetActive(true);
        host.Step(20);
        Assert.False(panel.GameObject.ActiveSelf);
    }
}
