/*
 * Plays through the main menu: starting and leaving a minigame, the sparkle trails on the buttons,
 * quick taps during camera moves, and the offer to rate the game. Most tests launch the whole
 * scene to the menu, tap a button or call the canvas, step the host for the camera to travel, and
 * read panels, preferences and the log. Waits are counted in frames, so a slower camera move would
 * need longer ones. The last test builds a bare canvas instead, to watch what its start does to
 * the buttons.
 */
using System.Globalization;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Rendering;
using LittleWheels.Game.Content;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Visuals;

namespace LittleWheels.Game.Tests.Frame;

public class MenuTests
{
    /// <summary>
    /// Single makes the test fail unless exactly one controller bears this name.
    /// </summary>
    private static CarSelectionController CarWash() =>
        SceneObject.FindObjectsByType<CarSelectionController>(true).Single(m => m.GameObject.name == "CarWash");

    private static bool CarWashStageActive() =>
        CarWash()._levelController!.Stages.Any(s => s.GameObject.ActiveInHierarchy);

    [Fact]
    public void TheMinigameButtonStartsTheCarWashAndTheBackKeyLeavesItButNotTheMenu()
    {
        using HeadlessHost host = FrameHost.Create();
        MainCanvas menu = FrameHost.LaunchToMenu(host);
        Assert.False(menu._returnToMainMenuButton!.GameObject.ActiveInHierarchy);

        // Esc in the menu: nothing happens, nothing breaks.
        host.Runtime.RequestBack();
        host.Step();
        Assert.True(menu._mainMenuPanel!.ActiveSelf);
        Assert.Null(menu.CurrentMinigame);

        Assert.True(host.TapUI("CarWashButton"));
        Assert.Same(CarWash(), menu.CurrentMinigame);
        // The game is counted as soon as it starts. Leaving it adds nothing, so the second start
        // below brings the count to exactly 2.
        Assert.Equal(1, host.Runtime.Prefs.GetInt("GamesPlayedCount", 0));
        Assert.False(menu._mainMenuPanel.ActiveSelf);
        Assert.True(menu._returnToMainMenuButton.GameObject.ActiveInHierarchy, "the back button shows during play");
        Assert.True(CarWashStageActive());

        host.Step(120);
        host.Runtime.RequestBack();
        // Gives the camera a second to come back before the menu and the stage are checked.
        host.Step(60);
        Assert.Null(menu.CurrentMinigame);
        Assert.True(menu._mainMenuPanel.ActiveSelf);
        Assert.False(menu._returnToMainMenuButton.GameObject.ActiveInHierarchy);
        Assert.False(CarWashStageActive());

        Assert.True(host.TapUI("CarWashButton"));
        host.Step(60);
        Assert.True(host.TapUI("PauseLeft"), "the on-screen back button");
        host.Step(60);
        Assert.Null(menu.CurrentMinigame);
        Assert.Equal(2, host.Runtime.Prefs.GetInt("GamesPlayedCount", 0));
    }

    [Fact]
    public void TheButtonsTrailsShowWhileTheCameraClimbsAndAreGoneWhenItReachesTheStage()
    {
        using HeadlessHost host = FrameHost.Create();
        FrameHost.LaunchToMenu(host);
        SparkleTrails trails = SceneObject.FindFirstObjectByType<SparkleTrails>()!;
        Camera cam = Camera.Main!;
        // The height the camera climbs to for this minigame, which the loop below uses as its
        // finish.
        float height = Minigames.Named("Refuel")!.LevelHeight;

        Assert.True(host.TapUI("RefuelButton"));
        host.Step(2);
        Assert.Contains(trails.Trails, t => t.GameObject.ActiveSelf);
        int frames = 0;
        // Stops within a hundredth of the stage height, or after 240 frames so that a camera that
        // never arrives can't hang the run. The assertion after the loop tells the two endings
        // apart.
        while (cam.Transform.Position.Y < height - 0.01f && frames < 240)
        {
            host.Step();
            frames++;
        }
        Assert.True(frames < 240, "the camera reaches the stage");
        // One more frame, so that the trails can react to the camera's arrival before they are
        // looked at.
        host.Step();
        // Left on, they would be drawn over the vehicle driving in.
        Assert.DoesNotContain(trails.Trails, t => t.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("CarWash")]
    [InlineData("LearnTransport")]
    public void AQuickReTapWhileTheCameraComesDownLeavesTheMenuAsItWasAndEveryReturnEndsAtTheMenu(string minigame)
    {
        using HeadlessHost host = FrameHost.Create();
        MainCanvas menu = FrameHost.LaunchToMenu(host);
        UiController ui = UiController.Instance!;
        Camera cam = Camera.Main!;
        string button = minigame + "Button";

        Assert.True(host.TapUI(button));
        host.Step(90);
        // The level's turn for the next vehicle, as after a finished one, sets the busy flag.
        menu.CurrentMinigame!._levelController!._onLevelComplete!();
        host.Runtime.RequestBack();
        // Six frames are a tenth of a second: the menu is back, but the camera is still on its way
        // down.
        host.Step(6);
        Assert.True(host.TapUI(button), "the button is on screen again at once");

        // The tap hits the button but the start is refused. The log says so, no minigame is
        // current, the overlay stays off and the count remains 1.
        Assert.True(host.Log.Contains(LogLevel.Info, "loading"));
        Assert.Null(menu.CurrentMinigame);
        Assert.True(menu._mainMenuPanel!.ActiveSelf);
        Assert.False(menu._returnToMainMenuButton!.GameObject.ActiveInHierarchy);
        Assert.False(ui._inGameOverlay!.Enabled);
        Assert.Equal(1, host.Runtime.Prefs.GetInt("GamesPlayedCount", 0));
        host.Step(60);
        Assert.Equal(0f, cam.Transform.Position.Y, 3);

        // Leaving while the camera still climbs also ends at the menu.
        Assert.True(host.TapUI(button));
        // Once the camera is down the same button works again, so the refusal was temporary and
        // the busy flag didn't stick.
        Assert.NotNull(menu.CurrentMinigame);
        host.Step(10);
        Assert.True(host.TapUI("PauseLeft"));
        host.Step(60);
        Assert.Equal(0f, cam.Transform.Position.Y, 3);
        Assert.True(menu._mainMenuPanel.ActiveSelf);
    }

    /// <summary>
    /// In row order: 60 seconds of play is too short; a first offer needs no earlier launch; 23
    /// hours since the last launch is too soon; 25 is enough; two showings are the limit; and a
    /// stored "false" switches the offer off.
    /// </summary>
    [Theory]
    [InlineData(60, 0, -1, "true", false, 0)]
    [InlineData(100, 0, -1, "true", true, 1)]
    [InlineData(100, 1, 23, "true", false, 1)]
    [InlineData(100, 1, 25, "true", true, 2)]
    [InlineData(100, 2, 25, "true", false, 2)]
    [InlineData(100, 0, -1, "false", false, 0)]
    public void TheRatingPanelIsOfferedByRunTimeDaysSinceTheLastLaunchAndCount(
        int secondsIntoRun, int shownBefore, int hoursSinceLastLaunch, string showNextTime, bool offered, int countAfter)
    {
        using HeadlessHost host = FrameHost.Create();
        // Read before the launch, as the base for the stored earlier launch and the lower bound
        // for the new stamp.
        DateTime launch = host.Clock.UtcNow;
        MainCanvas menu = FrameHost.LaunchToMenu(host, rt =>
        {
            rt.Prefs.SetInt("RateUsShowedCount", shownBefore);
            rt.Prefs.SetString("ShowNextTime", showNextTime);
            // A negative number stands for no earlier launch, so the key is left unset.
            if (hoursSinceLastLaunch >= 0)
                rt.Prefs.SetString("key", launch.AddHours(-hoursSinceLastLaunch).Ticks.ToString(CultureInfo.InvariantCulture));
        });
        // The launch overwrites the key with its own time, so the earlier value must have been
        // read before that.
        long stamped = long.Parse(host.Runtime.Prefs.GetString("key", ""), CultureInfo.InvariantCulture);
        Assert.InRange(stamped, launch.Ticks, host.Clock.UtcNow.Ticks);

        menu.LoadLevel(CarWash());
        host.Step(60);
        // Tops the run time up to the wanted second, taking off what the launch and the steps have
        // used. It expects those to have taken less than the wanted time.
        host.Clock.Advance(secondsIntoRun - host.Runtime.Time.RealtimeSinceStartup);
        // The offer is decided on the way back to the menu, so the clock has to be moved before
        // this call.
        menu.ReturnToMainMenu();

        Assert.Equal(offered, menu._rateUsPanel!.ActiveSelf);
        Assert.Equal(countAfter, host.Runtime.Prefs.GetInt("RateUsShowedCount", 0));
        // The message is expected only where the day rule is what refuses: the run is long enough
        // and the panel has been shown before. The row with 1 showing and 23 hours is the one that
        // meets all three conditions.
        bool refusedForTheDay = secondsIntoRun > 90 && shownBefore != 0 && hoursSinceLastLaunch < 24;
        Assert.Equal(refusedForTheDay, host.Log.Contains(LogLevel.Info, "application started less than a day"));

        // Never twice in one run.
        menu._rateUsPanel.SetActive(false);
        // A second full round in the same run. The stored count must not move either, which shows
        // that the panel wasn't offered and hidden again.
        menu.LoadLevel(CarWash());
        host.Step(60);
        menu.ReturnToMainMenu();
        Assert.False(menu._rateUsPanel.ActiveSelf);
        Assert.Equal(countAfter, host.Runtime.Prefs.GetInt("RateUsShowedCount", 0));
    }

    [Fact]
    public void AnUnreadableLastStartTimeIsTakenAsNow()
    {
        using HeadlessHost host = FrameHost.Create();
        // The text can't be read as a tick count. The launch must go on, treat the time since the
        // last start as zero and log a warning that names the key.
        MainCanvas menu = FrameHost.LaunchToMenu(host, rt => rt.Prefs.SetString("key", "yesterday"));
        Assert.Equal(TimeSpan.Zero, menu._timeLastApplicationStarted);
        Assert.True(host.Log.Contains(LogLevel.Warning, "'key'"));
    }

    [Fact]
    public void MinigameButtonsLoseTheirChildrenOnStart()
    {
        using HeadlessHost host = FrameHost.Create();
        // Makes this host the current one before any scene object is created, since no launch does
        // it here.
        host.Runtime.MakeCurrent();
        var canvas = MenuContent.MakeCanvas("Menu", 1, null);
        var button = MenuContent.MakeButton("Game", canvas.Transform, "Sprites/UI/Minigames/CarWash", MenuContent.Middle, default, new(300, 300));
        var badge = new SceneObject("Badge", button.Transform);
        // The button list is filled in the callback, before the step below lets the canvas start
        // and go through it.
        canvas.GameObject.AddComponent<MainCanvas>(m => m._minigames = new[] { button });
        host.Step();
        // The child is off while the button itself stays on, so only what hangs under the button
        // is cleared.
        Assert.False(badge.ActiveSelf);
        Assert.True(button.GameObject.ActiveSelf);
    }
}
