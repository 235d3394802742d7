/*
 * Plays the refuelling level from the main menu, with RefuelBot as the single finger. Open loads
 * the scene, enters the level and returns the host, the event recorder and the running stage. One
 * test watches the drawing order of pistol, hose and vehicle, one follows three rounds with their
 * events and speech, and one leaves halfway and comes back. The stage swaps its vehicle between
 * rounds, so the tests hold on to the current one before the bot starts.
 */
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Services;
using LittleWheels.Game.Audio;
using LittleWheels.Game.Content;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Stages.Garage;
using LittleWheels.Game.Tests.Levels;
using LittleWheels.Game.Vehicles;
using static LittleWheels.Game.Tests.RecordedEvents;

namespace LittleWheels.Game.Tests.Stages;

public class RefuelRoundTests
{
    /// <summary>
    /// The stage is looked up last, after the level has been loaded and given two frames to come
    /// up. The caller has to dispose the host.
    /// </summary>
    private static (HeadlessHost host, RecordingAnalytics events, RefuelStage stage) Open(int seed)
    {
        HeadlessHost host = TestScene.Host(seed);
        var events = new RecordingAnalytics();
        // Set before the content and the scene, so that the recorder misses nothing sent while
        // they load.
        host.Runtime.Services.Analytics = events;
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadScene(MainScene.BuildIndex);
        host.Step();
        CarSelectionController refuel = SceneObject.FindObjectsByType<CarSelectionController>(true).Single(m => m.GameObject.name == "Refuel");
        SceneObject.FindFirstObjectByType<MainCanvas>()!.LoadLevel(refuel);
        host.Step(2);
        return (host, events, SceneObject.FindFirstObjectByType<RefuelStage>()!);
    }

    /// <summary>
    /// Each vehicle rides in past the pump in front of the waiting pistol and its hose, and once it stands at the
    /// pump the pistol comes over it, to be carried to the tank.
    /// </summary>
    [Fact]
    public void A_vehicle_rides_in_in_front_of_the_waiting_pistol_which_then_comes_over_it()
    {
        (HeadlessHost host, RecordingAnalytics _, RefuelStage stage) = Open(seed: 3);
        using HeadlessHost h = host;
        var bot = new RefuelBot(host, stage);
        RefuelPistol pistol = stage._refuelPistol!;
        for (int vehicle = 0; vehicle < 3; vehicle++)
        {
            CarInfo car = stage.Car!;
            // The lift carries the vehicle, so this waits until it is within 2 units of the
            // pistol's x, when the two overlap on screen and the drawing order shows.
            host.StepUntil(() => stage._elevatorTrans!.Position.X > pistol.Transform.Position.X - 2f, 400, "the vehicle passing the pump");
            // The lowest sorting order on the vehicle; anything below it is drawn behind the whole
            // body. The shadow is left out because it may lie lower than the vehicle proper.
            int front = car.GetComponentsInChildren<Engine.Rendering.SpriteRenderer>().Where(sr => sr.GameObject.name != "Shadow").Min(sr => sr.SortingOrder);
            // The highest order on the vehicle, so anything above it is drawn over every part.
            int back = car.GetComponentsInChildren<Engine.Rendering.SpriteRenderer>().Max(sr => sr.SortingOrder);
            Assert.True(pistol.GetComponent<Engine.Rendering.SpriteRenderer>()!.SortingOrder < front, $"the pistol behind the {car.GameObject.name} riding in");
            Assert.True(stage._refuelPistol!._hose!._line!.SortingOrder < front, $"the hose behind the {car.GameObject.name} riding in");
            // The pistol becomes active once the vehicle stands at the pump, and by then its order
            // must have moved from below the vehicle to above it.
            host.StepUntil(() => pistol._active, 400, "the pistol offered for the vehicle at the pump");
            Assert.True(pistol.GetComponent<Engine.Rendering.SpriteRenderer>()!.SortingOrder > back, $"the pistol over the {car.GameObject.name} at the pump");
            bot.RefuelOneVehicle();
            // Waits for the stage to replace the vehicle. Without this the next turn of the loop
            // would pick up the one just refuelled.
            host.StepUntil(() => !ReferenceEquals(car, stage.Car), 900, $"the vehicle after vehicle {vehicle + 1}");
        }
    }

    /// <summary>
    /// Each round must end in a win, with the old vehicle gone and a different one riding in.
    /// </summary>
    [Fact]
    public void ABotWithOneFingerRefuelsThreeVehiclesInARow()
    {
        (HeadlessHost host, RecordingAnalytics events, RefuelStage stage) = Open(seed: 3);
        using HeadlessHost _ = host;
        var bot = new RefuelBot(host, stage);
        var refuelled = new List<string>();

        for (int vehicle = 0; vehicle < 3; vehicle++)
        {
            CarInfo car = stage.Car!;
            refuelled.Add(car.GameObject.name);
            bot.RefuelOneVehicle();
            // Taken at the pump, after refuelling and before the drive-off, as the reference for
            // how far the vehicle travels.
            float workX = car.Transform.Position.X;

            int wins = Wins(events);
            host.StepUntil(() => Wins(events) > wins, 900, $"'level_finish' win for vehicle {vehicle + 1}");
            // By the time the win is reported the vehicle is already hidden and more than 20 units
            // to the right, so the win comes after the drive-away.
            Assert.False(car.GameObject.ActiveSelf);
            Assert.True(car.Transform.Position.X > workX + 20f, "the refuelled vehicle drove away to the right");

            CarInfo next = stage.Car!;
            Assert.NotSame(car, next);
            // The new vehicle is in place when the lift is within 0.01 of its working position; an
            // exact match would be at the mercy of rounding.
            host.StepUntil(() => Math.Abs(stage._elevatorTrans!.LocalPosition.X - stage._elevatorWorkPosition) < 0.01f, 400, "the next vehicle to ride in");
            Assert.True(next.GameObject.ActiveInHierarchy);
        }

        Assert.Equal(3, refuelled.Distinct().Count());
        RecordedEvent[] finishes = events.Events.Where(e => e.Name == "level_finish").ToArray();
        Assert.Equal(3, finishes.Length);
        Assert.All(finishes, f => Assert.Equal("win", Param(f, "result")));
        Assert.All(finishes, f => Assert.Equal("Refuel", Param(f, "level_name")));
        Assert.Equal(new[] { "1", "2", "3" }, finishes.Select(f => Param(f, "game_mode_count")));

        string[] spoken = host.Audio.Started.Select(e => e.Clip).ToArray();
        // Instructions have more than one wording, so either one is accepted here and for the pump
        // below.
        Assert.Contains(spoken, c => c is "First we refuel the" or "Refuel the");
        Assert.Contains(spoken, c => c is "Press the pump" or "Pump up");
        // Each vehicle's name must have been spoken, looked up under the clip name VoiceOver
        // derives from the object's name.
        foreach (string name in refuelled)
            Assert.Contains(spoken, c => c == VoiceOver.TemplateName(name));
        Assert.Contains(spoken, c => VoiceOver.CongratulationPhrases.Contains(c));
        Assert.Contains(spoken, c => c == "pump_click");
    }

    [Fact]
    public void LeavingMidRefuelAndComingBackGivesAFreshVehicleThatCanBeRefuelled()
    {
        (HeadlessHost host, RecordingAnalytics events, RefuelStage stage) = Open(seed: 11);
        using HeadlessHost _ = host;
        MainCanvas menu = SceneObject.FindFirstObjectByType<MainCanvas>()!;
        // Read while the level is open and kept, because it is needed to enter the same level
        // again from the menu.
        CarSelectionController refuel = menu.CurrentMinigame!;
        var bot = new RefuelBot(host, stage);

        // The pistol has to be in the tank before pumping counts. Two strokes then bring the
        // progress to 50, which the "leave" event reports below.
        bot.InsertPistol();
        bot.PumpOnce();
        bot.PumpOnce();
        menu.ReturnToMainMenu();
        host.Step(60);
        Assert.False(stage.GameObject.ActiveSelf);
        // Last picks the event from this departure, whose result must be "leave" and not a win.
        RecordedEvent leave = events.Events.Last(e => e.Name == "level_finish");
        Assert.Equal("leave", Param(leave, "result"));
        Assert.Equal("50", Param(leave, "progress"));

        menu.LoadLevel(refuel);
        host.Step(2);
        Assert.True(stage.GameObject.ActiveSelf);
        bot.RefuelOneVehicle();
        // Exactly one win: the abandoned round adds none, and the fresh vehicle adds one.
        host.StepUntil(() => Wins(events) == 1, 900, "'level_finish' win after coming back");
    }

}
