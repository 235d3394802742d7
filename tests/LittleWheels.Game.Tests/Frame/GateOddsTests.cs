/*
 * These tests weigh the parental gate from both sides: random or button-seeking taps must not get
 * through, and a reading adult must get through quickly. They work on the real gate window,
 * entered by touches, and take its guarded panel becoming active as the sign of a pass. The random
 * generators have fixed seeds, so the taps are drawn in the same order on each run. Times are
 * counted in frames, 60 to the second.
 */
using System.Globalization;
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Ads;
using LittleWheels.Game.Content;
using LittleWheels.Game.Core;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Tests.Levels;
using Xunit.Abstractions;

namespace LittleWheels.Game.Tests.Frame;

/// <summary>The parental gate against a mashing toddler and for a grown-up who reads it.</summary>
public sealed class GateOddsTests
{
    private readonly ITestOutputHelper _out;

    public GateOddsTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Press and release fall in separate frames, so the game sees a finger go down and then lift.
    /// One tap costs two frames.
    /// </summary>
    private static void TapScreen(HeadlessHost host, Vector2 p)
    {
        host.Input.Down(p);
        host.Step();
        host.Input.Up(p);
        host.Step();
    }

    /// <summary>Fresh openings (no pause carried over), each tap at a uniformly random point of a 1920x1080 screen.</summary>
    [Fact]
    public void A_thousand_openings_of_fifty_random_taps_each_pass_none()
    {
        using HeadlessHost host = TestScene.Host();
        host.Runtime.MakeCurrent();
        TestScene.Camera(new Vector3(0f, 0f, -10f));
        // Only the parts the gate needs are built here, with an empty list of car selections,
        // instead of launching the whole game.
        CoreContent.BuildCurves();
        CoreContent.BuildAudio();
        UiController ui = MenuContent.Build(Array.Empty<CarSelectionController>()).Ui;
        AdsContent.BuildParentGate(ui, ui.Transform);
        host.Step();
        ParentControllManager gate = ui._parentControlWindowManager!;
        var rng = new Random(2301);
        int passes = 0, firstSumsRight = 0, wrongRounds = 0, closedEarly = 0;
        gate.OnGetWrongAnswer = () => wrongRounds++;
        for (int opening = 0; opening < 1000; opening++)
        {
            // Each opening gets its full chance: no pause left over from the one before.
            gate._wrongInARow = 0;
            gate._pauseEndsAt = 0f;
            ui.SetStateParentControl(true);
            host.Step();
            // The loop also ends when a random tap closes the window. Such an opening gets fewer
            // than 50 taps and is counted in closedEarly.
            for (int tap = 0; tap < 50 && FrameHost.Open(ui._parentControlWindow); tap++)
            {
                // The number of right answers is compared before and after the tap, because the
                // gate reports only wrong answers through the callback set above.
                int rightBefore = gate._answeredRight;
                TapScreen(host, new Vector2((float)rng.NextDouble() * 1920f, (float)rng.NextDouble() * 1080f));
                if (gate._answeredRight > rightBefore) firstSumsRight++;
                if (gate._guardedPanel!.ActiveSelf) passes++;
                if (gate._guardedPanel.ActiveSelf || gate.Paused) break;
            }
            if (!FrameHost.Open(ui._parentControlWindow)) closedEarly++;
            ui.SetStateParentControl(false);
        }
        _out.WriteLine($"1000 openings x 50 taps: {passes} passed, {wrongRounds} wrong answers, {firstSumsRight} first sums right by chance, {closedEarly} closed by the close button");
        Assert.Equal(0, passes);
        // Without this bound, zero passes could simply mean that the taps missed the keys.
        Assert.True(wrongRounds > 300, $"the taps reach the keys: {wrongRounds} wrong answers");
    }

    [Fact]
    public void Ten_minutes_of_taps_on_whatever_button_is_on_screen_get_at_most_seven_tries_and_no_pass()
    {
        using HeadlessHost host = FrameHost.Create();
        MainCanvas menu = FrameHost.LaunchToMenu(host);
        UiController ui = UiController.Instance!;
        ParentControllManager gate = ui._parentControlWindowManager!;
        int wrong = 0, passes = 0;
        gate.OnGetWrongAnswer = () => wrong++;
        var rng = new Random(2302);
        // 10 minutes x 60 seconds x 60 frames gives 36,000 frames of game time.
        int end = host.Runtime.Time.FrameCount + 10 * 60 * 60;
        while (host.Runtime.Time.FrameCount < end)
        {
            // The worst toddler: every tap lands on a button of the gate or on a way to it (gear, padlock), never
            // on a minigame, so every tap counts towards the gate.
            host.Runtime.UI.Layout();
            // In the first filter && binds tighter than ||, so a button whose name starts with
            // "Key" gets past it even when inactive. The second filter checks the active state
            // again for this reason, and drops buttons whose canvas is off.
            Button[] buttons = SceneObject.FindObjectsByType<Button>()
                .Where(b => b.IsActiveAndEnabled && b.GameObject.name is "SettingsButton" or "ParentsButton" or "GateCloseButton" || b.GameObject.name.StartsWith("Key", StringComparison.Ordinal))
                .Where(b => b.IsActiveAndEnabled && CanvasOf(b).Enabled)
                .ToArray();
            if (gate._guardedPanel!.ActiveInHierarchy)
            {
                passes++;
                break;
            }
            // With nothing to tap, one frame is stepped by hand. The loop is measured by the frame
            // count, which would otherwise stand still here.
            if (buttons.Length == 0)
            {
                host.Step();
                continue;
            }
            Button pick = buttons[rng.Next(buttons.Length)];
            Assert.True(host.TapUI(pick.GameObject.name));
        }
        _out.WriteLine($"10 minutes of button taps: {wrong} wrong answers, {passes} passes; the menu is still there: {menu.IsActiveAndEnabled}");
        Assert.Equal(0, passes);
        // The lower bound shows that the taps do reach the gate and produce answers. The upper
        // bound shows that its pauses keep the tries rare over the ten minutes.
        Assert.InRange(wrong, 5, 7);
    }

    /// <summary>
    /// Walks from the component's own object up through its parents to the nearest canvas. A button
    /// can be active while its window's canvas is switched off, so its own state is not enough.
    /// </summary>
    private static Canvas CanvasOf(Component c)
    {
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } canvas) return canvas;
        throw new InvalidOperationException("a button outside any canvas");
    }

    /// <summary>
    /// A grown-up who reads: the hint at 250 words a minute, each question in half a second, the sum in one and a
    /// half, and a finger on each key (OK too) in 0.6 s; the keys are found by what they show, the sum from the question
    /// on screen.
    /// </summary>
    [Theory]
    [InlineData("eng")]
    [InlineData("rus")]
    public void A_grown_up_who_reads_passes_on_the_first_try_within_ten_seconds(string language)
    {
        using HeadlessHost host = FrameHost.Create();
        // The language is stored before the launch, so the menu and gate come up in it from the
        // start.
        FrameHost.LaunchToMenu(host, rt => rt.Prefs.SetString("Language", language));
        UiController ui = UiController.Instance!;
        ParentControllManager gate = ui._parentControlWindowManager!;
        Assert.True(host.TapUI("SettingsButton"));
        Assert.True(host.TapUI("ParentsButton"));
        // Counting starts once the gate has been asked for, so the launch and the way through the
        // menu do not use up the ten seconds.
        int start = host.Runtime.Time.FrameCount;

        Text hint = SceneObject.FindObjectsByType<LocalizedText>().First(l => l.Key == "gate.hint").GetComponent<Text>()!;
        Assert.Equal(Strings.Get("gate.hint", language), hint.text);
        // At 250 words a minute a word takes 0.24 s, so a hint of ten words would cost 2.4 s, or
        // 144 frames.
        Think(host, hint.text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length * 60f / 250f);
        while (!gate._guardedPanel!.ActiveInHierarchy)
        {
            // Stops the loop after 1,800 frames (30 s), so a gate that never opens fails the test
            // instead of running forever.
            Assert.True(host.Runtime.Time.FrameCount - start < 60 * 30, "the gate lets a grown-up through");
            string question = gate.Question!.text;
            Think(host, 0.5f + 1.5f);
            // A question such as "7+8=?" loses its trailing signs and is split into 7 and 8, which
            // gives 15. The sum is taken from the screen and not from the gate's own field, so a
            // question shown wrongly would fail here.
            string[] parts = question.TrimEnd('=', '?').Split('+');
            int sum = int.Parse(parts[0], CultureInfo.InvariantCulture) + int.Parse(parts[1], CultureInfo.InvariantCulture);
            // For 15 the keys 1, 5 and OK take 1.8 s, and with the 2 s of reading and adding the
            // question costs about 3.8 s.
            foreach (char digit in sum.ToString(CultureInfo.InvariantCulture))
            {
                Think(host, 0.6f);
                // Single throws if no active button shows the digit or if two do, so each digit
                // must be on exactly one key.
                Button key = SceneObject.FindObjectsByType<Button>().Single(b => b.IsActiveAndEnabled && b.GetComponentsInChildren<Text>().FirstOrDefault()?.text == digit.ToString());
                Assert.True(host.TapUI(key.GameObject.name));
            }
            Think(host, 0.6f);
            Assert.True(host.TapUI("KeyOk"));
        }
        float seconds = (host.Runtime.Time.FrameCount - start) / 60f;
        _out.WriteLine($"{language}: through the gate in {seconds:0.0} s");
        Assert.False(gate.Paused, "passed on the first try");
        Assert.True(seconds < 10f, $"{seconds:0.0} s");
    }

    /// <summary>
    /// Rounds to whole frames: 0.6 s becomes 36 steps.
    /// </summary>
    private static void Think(HeadlessHost host, float seconds) => host.Step((int)MathF.Round(seconds * 60f));
}
