/*
 * Plays the learning book from the menu with real content: three vehicles forward, one back, then
 * out and in again. OpenLearning swipes the menu strip, taps the book's button and returns its
 * controller, after which LearnBot does the waiting, tapping and stepping on the page. Recorded
 * analytics and the log of started sounds confirm each step. The controller, stage and bot are
 * kept to the end, so re-entry is checked on the same stage.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Services;
using LittleWheels.Engine.Storage;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Content;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Stages;
using LittleWheels.Game.Tests.Frame;
using LittleWheels.Game.Vehicles;
using static LittleWheels.Game.Tests.RecordedEvents;

namespace LittleWheels.Game.Tests.Stages;

public class LearnRoundTests
{
    [Fact]
    public void ABotLeafsThroughThreeVehiclesAndBackWithOneFinger()
    {
        using HeadlessHost host = FrameHost.Create(seed: 5);
        var events = new RecordingAnalytics();
        // Installed before the book is opened, so that no event of the level is missed.
        host.Runtime.Services.Analytics = events;
        CarSelectionController learn = OpenLearning(host);
        LearnNewTransportStage stage = SceneObject.FindFirstObjectByType<LearnNewTransportStage>()!;
        var bot = new LearnBot(host, stage);
        string[] list = LearnContent.VehicleNames;

        var shown = new List<string>();
        for (int step = 0; step < 3; step++)
        {
            bot.WaitForVehicle();
            CarInfo car = stage.Car!;
            string name = car.GameObject.name.Replace("(Clone)", "");
            shown.Add(name);
            // The vehicle is named on arrival without a tap. Only after that does a tap name it
            // again, so the count is taken once the voice has finished.
            host.StepUntil(() => !stage._pronounceCooldowning, 600, name + " to be named");
            int spoken = Spoken(host, name);
            bot.TapVehicle();
            Assert.Equal(spoken + 1, Spoken(host, name));

            // The win count, the position and the vehicle itself are held from before the step,
            // because stage.Car moves on to the next one.
            int wins = Wins(events);
            float workX = car.Transform.Position.X;
            bot.Step(forward: true);
            host.StepUntil(() => Wins(events) > wins, 600, $"'level_finish' win after step {step + 1}");
            Assert.False(car.GameObject.ActiveSelf);
            Assert.True(car.Transform.Position.X > workX + 20f, "the vehicle drove away to the right");
        }
        Assert.Equal(list.Take(3), shown);

        // Back from the fourth vehicle brings the third again.
        bot.WaitForVehicle();
        // Three steps from index 0 lead to index 3, and the step back to index 2. Stepping back
        // counts as a win too, which makes four.
        Assert.Equal(list[3] + "(Clone)", stage.Car!.GameObject.name);
        bot.Step(forward: false);
        host.StepUntil(() => Wins(events) == 4, 600, "'level_finish' win after the step back");
        bot.WaitForVehicle();
        Assert.Equal(list[2] + "(Clone)", stage.Car!.GameObject.name);

        RecordedEvent[] finishes = events.Events.Where(e => e.Name == "level_finish").ToArray();
        Assert.Equal(4, finishes.Length);
        Assert.All(finishes, f => Assert.Equal("win", Param(f, "result")));
        Assert.All(finishes, f => Assert.Equal("LearnTransport", Param(f, "level_name")));
        string[] started = host.Audio.Started.Select(e => e.Clip).ToArray();
        Assert.Contains("Let's find out what kind of special emergency vehicles are available", started);
        foreach (string name in list.Take(4)) Assert.Contains(name, started);

        // Leaving and coming back opens the book at its first page.
        SceneObject.FindFirstObjectByType<MainCanvas>()!.ReturnToMainMenu();
        host.Step(60);
        // The default of -1 means the key must really be stored as 0; a missing key would fail.
        Assert.Equal(0, Preferences.GetInt(LearnNewTransportStage.NextCarIndexKey, -1));
        Assert.Equal("leave", Param(events.Events.Last(e => e.Name == "level_finish"), "result"));
        SceneObject.FindFirstObjectByType<MainCanvas>()!.LoadLevel(learn);
        bot.WaitForVehicle();
        Assert.Equal(list[0] + "(Clone)", stage.Car!.GameObject.name);
    }

    /// <summary>From the menu: swipes the strip until the book's button is in the middle, then taps it.</summary>
    private static CarSelectionController OpenLearning(HeadlessHost host)
    {
        FrameHost.LaunchToMenu(host);
        host.Step(30);
        RectTransform button = SceneObject.FindObjectsByType<RectTransform>().First(r => r.GameObject.name == "LearnTransportButton");
        float middle = Screen.Width / 2f;
        // Swipes until the button is within an eighth of the screen's width of the middle, at most
        // 12 times.
        for (int swipe = 0; swipe < 12 && Math.Abs(button.Transform.Position.X - middle) > Screen.Width / 8f; swipe++)
        {
            // A button right of the middle needs a finger moving left: dir is -1, and the finger
            // goes from 300 right of the middle to 300 left of it in eight moves of 75.
            float dir = button.Transform.Position.X > middle ? -1f : 1f;
            var from = new Vector2(middle - dir * 300f, Screen.Height * 0.45f);
            host.Input.Down(from);
            host.Step();
            for (int i = 1; i <= 8; i++)
            {
                host.Input.Move(from + new Vector2(dir * 75f * i, 0f));
                host.Step();
            }
            host.Input.Up(from + new Vector2(dir * 600f, 0f));
            // The strip gets 90 frames to settle, as the button's position decides whether to
            // swipe again and which way.
            host.Step(90);
        }
        // The loop also ends when the swipes run out, so the position is checked once more before
        // the tap.
        Assert.True(Math.Abs(button.Transform.Position.X - middle) <= Screen.Width / 8f, "the book's button swiped to the middle");
        Assert.True(host.TapUI("LearnTransportButton"));
        MainCanvas menu = SceneObject.FindFirstObjectByType<MainCanvas>()!;
        // Inactive objects are searched too, so the controller is found whether or not it is
        // active.
        CarSelectionController learn = SceneObject.FindObjectsByType<CarSelectionController>(true)
            .First(m => m.GameObject.name == "LearnTransport");
        Assert.Same(learn, menu.CurrentMinigame);
        return learn;
    }

    /// <summary>
    /// Counts exact clip names over the whole run, so callers compare the number before and after
    /// an action.
    /// </summary>
    private static int Spoken(HeadlessHost host, string clip) => host.Audio.Started.Count(e => e.Clip == clip);

}
