/*
 * Plays the rust minigame as a player would, from the main menu through whole vehicles, with
 * DerustBot handling the tools. FrameHost brings the game up to the menu; the stage is then
 * entered by a tapped button or by loading its level. Each round removes the bolts, sands the
 * patches and ends with the vehicle lifted away, and the tests follow it through the stage's
 * fields, the saved preferences and the recorded events.
 */
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Services;
using LittleWheels.Engine.Storage;
using LittleWheels.Game.Content;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Stages.Garage;
using LittleWheels.Game.Tests.Frame;
using LittleWheels.Game.Vehicles;
using static LittleWheels.Game.Tests.RecordedEvents;

namespace LittleWheels.Game.Tests.Stages;

public class DerustRoundTests
{
    [Fact]
    public void ABotWithOneFingerDerustsThreeVehiclesInARowFromTheMenu()
    {
        using HeadlessHost host = FrameHost.Create(seed: 5);
        var events = new RecordingAnalytics();
        // Installed before the launch, so that the recorder is in place for the whole session.
        host.Runtime.Services.Analytics = events;
        FrameHost.LaunchToMenu(host);
        UiController ui = SceneObject.FindFirstObjectByType<UiController>()!;
        // Let the menu settle, as a child looks before tapping.
        host.Step(30);
        Assert.True(host.TapUI("DerustButton"), "the rust minigame has a menu button");

        DerustStage stage = SceneObject.FindFirstObjectByType<DerustStage>()!;
        Assert.NotNull(stage);
        var bot = new DerustBot(host, stage);
        var done = new List<string>();

        for (int vehicle = 0; vehicle < 3; vehicle++)
        {
            // Held here because the stage moves on to another vehicle when the round is won.
            CarInfo car = stage.Car!;
            done.Add(car.GameObject.name);
            Assert.True(ui._inGameOverlay!.Enabled, $"the back button is shown for vehicle {vehicle + 1}");
            Assert.True(ui._pauseLeft!.ActiveInHierarchy);
            bot.DerustOneVehicle();
            float workY = car.Transform.Position.Y;

            int wins = Wins(events);
            host.StepUntil(() => Wins(events) > wins, 600, $"'level_finish' win for vehicle {vehicle + 1}");
            // Alive is tested first, since the finished vehicle may already be destroyed and its
            // transform must not be read then. A vehicle that still exists has to be at least 15
            // units higher.
            Assert.False(car.Alive() && car.Transform.Position.Y < workY + 15f, "the vehicle was lifted out of view");
            // The default of 1 makes a missing key fail, so the zero must really have been saved.
            Assert.Equal(0, Preferences.GetInt(car.Id + "_rust", 1));
            Assert.NotSame(car, stage.Car);
            Assert.True(ui._inGameOverlay.Enabled, "the next vehicle brings the back button back");
        }

        Assert.Equal(3, done.Distinct().Count());
        RecordedEvent[] finishes = events.Events.Where(e => e.Name == "level_finish").ToArray();
        Assert.Equal(3, finishes.Length);
        Assert.All(finishes, f => Assert.Equal("win", Param(f, "result")));
        Assert.All(finishes, f => Assert.Equal("Derust", Param(f, "level_name")));
        Assert.Equal(new[] { "1", "2", "3" }, finishes.Select(f => Param(f, "game_mode_count")));
        // Twelve is a lower bound, one wheel of four bolts for each vehicle; a vehicle with two
        // wheels already gives eight.
        Assert.True(host.Audio.Started.Count(e => e.Clip == "screw_out") >= 3 * 4, "a screw sound for every bolt");

        // The back button still leaves in the middle of the fourth vehicle.
        host.StepUntil(() => stage._screwTool!._active, 600, "the screwdriver for the fourth vehicle");
        Assert.True(host.TapUI("PauseLeft"));
        host.Step(60);
        Assert.False(stage.GameObject.ActiveSelf);
        Assert.Equal("leave", Param(events.Events.Last(e => e.Name == "level_finish"), "result"));
    }

    [Fact]
    public void LeavingMidSandingAndComingBackGivesAFreshRustyVehicle()
    {
        using HeadlessHost host = FrameHost.Create(seed: 9);
        var events = new RecordingAnalytics();
        host.Runtime.Services.Analytics = events;
        MainCanvas menu = FrameHost.LaunchToMenu(host);
        CarSelectionController derust = Minigames.Named("Derust")!.Find()!;
        menu.LoadLevel(derust);
        DerustStage stage = SceneObject.FindFirstObjectByType<DerustStage>()!;
        var bot = new DerustBot(host, stage);
        // The bolts ride in with the vehicle, so their positions are final only once the elevator
        // has stopped.
        host.StepUntil(() => Math.Abs(stage._elevatorTrans!.LocalPosition.X) < 0.01f, 600, "the vehicle to ride in");
        // The sander is brought in only after the last bolt, so unbolting has to come before the
        // grab.
        bot.Unbolt();
        bot.Grab(stage._sanderTool!);
        foreach (RustPoint p in stage._rustPoints.Where(p => p.GameObject.ActiveInHierarchy).Take(5))
        {
            bot.WorkAt(stage._sanderTool!, p.Transform.Position.XY());
            // At 60 frames a second, 20 frames are 0.33 s, just over the 0.3 s a patch takes.
            host.Step(20);
        }
        Assert.True(stage._cleanedCount > 0);
        menu.ReturnToMainMenu();
        bot.Release();
        host.Step(60);
        Assert.False(stage.GameObject.ActiveSelf);

        menu.LoadLevel(derust);
        host.Step(2);
        Assert.Equal(0, stage._cleanedCount);
        Assert.Equal(0, stage._removedBoltCount);
        Assert.All(stage._rustPoints.Where(p => p.GameObject.ActiveInHierarchy), p => Assert.Equal(0f, p._cleaningProgress));
        // The patches hang on the current vehicle, so their parent has to have moved to the new
        // one.
        Assert.Same(stage.Car!.Transform, stage._rustParent!.Parent);
        bot.DerustOneVehicle();
        // The first visit ended without a win, so the count goes from 0 to 1.
        host.StepUntil(() => Wins(events) == 1, 600, "'level_finish' win after coming back");
    }

}
