/*
 * Drives the grown-ups' play timer through a headless host, reading what a player would see (taps,
 * status text, the goodbye) and what is stored in the preferences. Time passes in two ways: Wait
 * jumps the clock, while Step and StepUntil run frames so that the game can react to it.
 * Preferences live in a backend handed to the host, so a test makes a restart by giving the same
 * backend to a second host. UiController.Instance is read after a launch, because each host brings
 * up its own UI.
 */
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Storage;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Bots;
using LittleWheels.Game.Content;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Tests.Levels;
using LittleWheels.Game.Tests.PlayThrough;

namespace LittleWheels.Game.Tests.Frame;

/// <summary>The grown-ups' play timer: set behind the gate, a goodbye when it runs out, kept across a restart.</summary>
public sealed class PlayTimerTests
{
    /// <summary>
    /// The caller keeps hold of the backend, so two hosts given the same one share stored values.
    /// The fixed seed keeps random choices the same from run to run.
    /// </summary>
    private static HeadlessHost Host(MemoryPreferenceBackend prefs, string language = "English") =>
        new(new HeadlessOptions { AssetsRoot = TestScene.Assets, SystemLanguage = language, Preferences = prefs, Seed = 5 });

    /// <summary>
    /// Starts from the open menu and leaves the panel open, with the settings window behind it. A
    /// caller that goes on playing has to close both, first GateCloseButton and then CloseButton.
    /// </summary>
    private static void OpenGrownUpsPanel(HeadlessHost host, UiController ui)
    {
        Assert.True(host.TapUI("SettingsButton"));
        Assert.True(host.TapUI("ParentsButton"));
        FrameHost.AnswerGate(host, ui._parentControlWindowManager!, right: true);
        Assert.True(ui._parentControlWindowManager!._guardedPanel!.ActiveInHierarchy, "the grown-ups panel is open");
    }

    /// <summary>
    /// Jumps the clock in one go and then runs two frames, since the jump alone runs no game code.
    /// Even an hour costs only those two frames, so animations and vehicles hardly move meanwhile.
    /// </summary>
    private static void Wait(HeadlessHost host, double seconds)
    {
        host.Clock.Advance(seconds);
        host.Step(2);
    }

    private static string Status(UiController ui) => ui._playTimer!._status!.text;

    [Fact]
    public void Off_by_default_then_ten_minutes_end_in_a_goodbye_that_takes_no_taps_until_the_gate()
    {
        using HeadlessHost host = Host(new MemoryPreferenceBackend());
        MainCanvas menu = FrameHost.LaunchToMenu(host);
        UiController ui = UiController.Instance!;
        PlayTimer timer = ui._playTimer!;
        Assert.Equal(0, timer.Minutes);
        // Two hours is far beyond the ten, twenty or thirty minutes used in these tests, so a
        // timer running by default would have shown itself.
        Wait(host, 2 * 3600);
        Assert.False(timer.GoodbyeShown, "no timer unless a grown-up sets one");

        OpenGrownUpsPanel(host, ui);
        Assert.Equal("Play timer: off", Status(ui));
        Assert.True(host.TapUI("PlayTimer10"));
        Assert.Equal(10, host.Runtime.Prefs.GetInt(PlayTimer.MinutesKey, 0));
        Assert.Equal("Play timer: 10 min left", Status(ui));
        Assert.True(host.TapUI("GateCloseButton"));
        Assert.True(host.TapUI("CloseButton"));

        // After 9 min 30 s about half a minute remains and the label still says 1 min, so minutes
        // are rounded up. The next 31 s bring the total to 601 s, just past the 600 s limit.
        Wait(host, 9 * 60 + 30);
        Assert.False(timer.GoodbyeShown);
        Assert.Equal("Play timer: 1 min left", Status(ui));
        Wait(host, 31);
        Assert.True(timer.GoodbyeShown, "in the menu the goodbye comes at once");
        Assert.Contains(host.Audio.Started, e => e.Clip == PlayTimer.GoodbyePhrase);
        Assert.True(ui.IsWindowOpen(), "world taps are held");

        // Nothing under the goodbye answers: not the minigames, not the settings.
        Assert.True(host.TapUI(Minigames.All[0].ButtonName));
        Assert.True(host.TapUI("SettingsButton"));
        host.Step(30);
        // TapUI returned true for both taps, so its result does not tell whether a button
        // answered. The state after 30 frames does.
        Assert.Null(menu.CurrentMinigame);
        Assert.False(ui._settingsWindow!.Enabled);
        host.Runtime.RequestBack();
        host.Step();
        Assert.True(timer.GoodbyeShown, "the back key does not end it");

        // A wrong answer keeps it; the right one starts the ten minutes again and shows the grown-ups panel.
        Assert.True(host.TapUI("GoodbyeLock"));
        FrameHost.AnswerGate(host, ui._parentControlWindowManager!, right: false);
        Assert.True(timer.GoodbyeShown);
        // A wrong answer pauses the gate, so the next answer has to wait until the pause is over
        // and one more frame has run.
        host.StepUntil(() => !ui._parentControlWindowManager!.Paused, 6 * 60, "the gate's pause to end");
        host.Step();
        FrameHost.AnswerGate(host, ui._parentControlWindowManager!, right: true);
        Assert.False(timer.GoodbyeShown);
        Assert.Equal("Play timer: 10 min left", Status(ui));
        Assert.True(ui._parentControlWindowManager!._guardedPanel!.ActiveInHierarchy);
        Assert.True(host.TapUI("PlayTimerOff"));
        // With -1 as the default, a result of 0 proves that "off" was written and not that the key
        // is missing.
        Assert.Equal(0, host.Runtime.Prefs.GetInt(PlayTimer.MinutesKey, -1));
        Assert.Equal("Play timer: off", Status(ui));
        Wait(host, 3600);
        Assert.False(timer.GoodbyeShown);
    }

    [Fact]
    public void When_the_time_runs_out_in_play_the_vehicle_on_the_stage_is_finished_first()
    {
        using HeadlessHost host = Host(new MemoryPreferenceBackend());
        Minigame row = Minigames.Named(Minigames.CarWashName)!;
        MainCanvas menu = MinigameTableTests.OpenFromMenu(host, row);
        UiController ui = UiController.Instance!;
        PlayTimer timer = ui._playTimer!;
        // Sets the timer directly, as the way through the settings and the gate is not what is
        // tested here.
        timer.Choose(10);
        BaseStageController stage = row.Stage()!;
        host.StepUntil(() => stage.Car.Alive() && ui._inGameOverlay!.Enabled, 900, "the first vehicle");
        // Keeps the object of this first vehicle, because stage.Car may be empty or hold another
        // one by the time of the last checks.
        SceneObject car = stage.Car!.GameObject;

        Wait(host, 10 * 60 + 1);
        // Wait runs only two frames, so 120 more give a goodbye that came too early the time to
        // appear.
        host.Step(120);
        Assert.False(timer.GoodbyeShown, "the vehicle being washed is finished first");
        Assert.Same(row.Find(), menu.CurrentMinigame);

        IMinigameBot bot = row.Bot(host, stage);
        bot.FinishVehicle();
        host.StepUntil(() => timer.GoodbyeShown, 1200, "the goodbye after the washed vehicle");
        // A vehicle counts as gone whether it was destroyed or only switched off. Alive is asked
        // first so that a destroyed object is not read.
        Assert.False(car.Alive() && car.ActiveInHierarchy, "the washed vehicle has gone");
        Assert.Null(menu.CurrentMinigame);
        Assert.False(stage.GameObject.ActiveInHierarchy, "nothing on a stage moves behind the goodbye");
    }

    [Fact]
    public void The_timer_survives_a_restart_within_its_time_and_a_run_out_timer_greets_the_next_start_with_the_goodbye()
    {
        var prefs = new MemoryPreferenceBackend();
        DateTime setAt;
        using (HeadlessHost first = Host(prefs))
        {
            FrameHost.LaunchToMenu(first);
            // Taken just before the timer is set, so later clock times can be given as minutes
            // since the choice.
            setAt = first.Clock.UtcNow;
            UiController.Instance!._playTimer!.Choose(20);
            Wait(first, 8 * 60);
        }
        using (HeadlessHost again = Host(prefs))
        {
            // The first run used 8 minutes and this one starts at minute 12, so 20 - 12 = 8 are
            // left. Time counts while the game is closed; if only played time did, 12 would be
            // left. The clock is set before the launch, which compares it with the stored end.
            again.Clock.UtcNow = setAt.AddMinutes(12);
            FrameHost.LaunchToMenu(again);
            UiController ui = UiController.Instance!;
            Assert.Equal(20, again.Runtime.Prefs.GetInt(PlayTimer.MinutesKey, 0));
            Assert.False(ui._playTimer!.GoodbyeShown);
            Assert.Equal("Play timer: 8 min left", Status(ui));
            Wait(again, 8 * 60 + 1);
            Assert.True(ui._playTimer.GoodbyeShown);
        }
        using HeadlessHost third = Host(prefs, "Russian");
        third.Clock.UtcNow = setAt.AddHours(3);
        FrameHost.LaunchToMenu(third);
        Assert.True(UiController.Instance!._playTimer!.GoodbyeShown, "a restart does not end the goodbye");
        Assert.Equal("Пора отдохнуть!", SceneObject.Find("GoodbyeTitle")!.GetComponent<Text>()!.text);
    }

    /// <summary>
    /// A length of 7 or -5 turns the timer off, even beside a readable end time. A length of 30 is
    /// a valid choice and is kept although its end time cannot be read, and that must not count as
    /// run out.
    /// </summary>
    [Theory]
    [InlineData(7, "2030-01-01T00:00:00Z", 0)]
    [InlineData(-5, "", 0)]
    [InlineData(30, "not a time", 30)]
    public void A_bad_stored_timer_falls_back_with_one_log_line(int minutes, string ends, int after)
    {
        var prefs = new MemoryPreferenceBackend();
        using HeadlessHost host = Host(prefs);
        FrameHost.LaunchToMenu(host, rt =>
        {
            rt.Prefs.SetInt(PlayTimer.MinutesKey, minutes);
            rt.Prefs.SetString(PlayTimer.EndsKey, ends);
            rt.Prefs.SetInt("SoundState", 0);
        });
        PlayTimer timer = UiController.Instance!._playTimer!;
        Assert.Equal(after, timer.Minutes);
        Assert.False(timer.GoodbyeShown);
        // The prefix stops inside the quoted key, so a complaint about any key that begins with
        // PlayTimer is counted. A second line for the same bad timer would fail the test.
        Assert.Single(host.Log.Entries, e => e.Message.StartsWith("Preference 'PlayTimer", StringComparison.Ordinal));
        Assert.Equal(0, host.Runtime.Prefs.GetInt("SoundState", 1));
    }
}
