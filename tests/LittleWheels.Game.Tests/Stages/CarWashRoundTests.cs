/*
 * Plays whole car wash rounds in a headless host, with CarWashBot working the tools. Each test
 * seeds the host, starts the game content, finds the stage in the scene and steps frames until a
 * condition holds, up to a step limit. Results are read from the stage's fields, the recorded
 * analytics events and the audio clips started so far.
 */
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Services;
using LittleWheels.Game.Content;
using LittleWheels.Game.Stages.Garage;
using LittleWheels.Game.Tests.Levels;
using LittleWheels.Game.Vehicles;
using static LittleWheels.Game.Tests.RecordedEvents;

namespace LittleWheels.Game.Tests.Stages;

public class CarWashRoundTests
{
    [Fact]
    public void ABotWithOneFingerWashesThreeVehiclesInARow()
    {
        using HeadlessHost host = TestScene.Host(seed: 3);
        var events = new RecordingAnalytics();
        // The recorder goes in before the content starts, so that events sent from start-up
        // onwards land in it.
        host.Runtime.Services.Analytics = events;
        GameContent.Start(host.Runtime);

        CarWashStage stage = SceneObject.FindFirstObjectByType<CarWashStage>()!;
        Assert.NotNull(stage);
        var bot = new CarWashBot(host, stage);
        var washed = new List<string>();

        for (int vehicle = 0; vehicle < 3; vehicle++)
        {
            // Keep the reference now: by the time the win is recorded, stage.Car is already the
            // next vehicle.
            CarInfo car = stage.Car!;
            washed.Add(car.GameObject.name);
            bot.WashOneVehicle();
            // Read after the wash but before the drive-away, as the base for the distance check.
            float workX = car.Transform.Position.X;

            // Counting first makes the wait end at a new win; on the second pass one is already
            // recorded.
            int wins = Wins(events);
            host.StepUntil(() => Wins(events) > wins, 1200, $"'level_finish' win for vehicle {vehicle + 1}");
            Assert.False(car.GameObject.ActiveSelf);
            Assert.True(car.Transform.Position.X > workX + 20f, "the washed vehicle drove away to the right");

            CarInfo next = stage.Car!;
            Assert.NotSame(car, next);
            // The next pass begins only when the new vehicle has reached its working place, to
            // within 0.01.
            host.StepUntil(() => Math.Abs(stage._elevatorTrans!.LocalPosition.X - stage._elevatorWorkPosition) < 0.01f, 400, "the next vehicle to ride in");
            Assert.True(next.GameObject.ActiveInHierarchy);
        }

        Assert.Equal(3, washed.Distinct().Count());
        RecordedEvent[] finishes = events.Events.Where(e => e.Name == "level_finish").ToArray();
        Assert.Equal(3, finishes.Length);
        Assert.All(finishes, f => Assert.Equal("win", Param(f, "result")));
        Assert.All(finishes, f => Assert.Equal("CarWash", Param(f, "level_name")));
        Assert.Equal(new[] { "1", "2", "3" }, finishes.Select(f => Param(f, "game_mode_count")));

        string[] spoken = host.Audio.Started.Select(e => e.Clip).ToArray();
        Assert.Contains(spoken, c => c.Contains("wash the", StringComparison.Ordinal));
        // Instances carry a "(Clone)" suffix that clip names lack, so "Taxi(Clone)" has to match
        // the clip "Taxi".
        foreach (string name in washed)
            Assert.Contains(spoken, c => c == name.Replace("(Clone)", ""));
        Assert.Contains(spoken, c => global::LittleWheels.Game.Audio.VoiceOver.CongratulationPhrases.Contains(c));
    }

    [Fact]
    public void TheGreetingAndTheVehiclesNameComeOnceTheVehicleStandsAtTheWash()
    {
        using HeadlessHost host = TestScene.Host(seed: 4);
        GameContent.Start(host.Runtime);
        CarWashStage stage = SceneObject.FindFirstObjectByType<CarWashStage>()!;
        bool Arrived() => Math.Abs(stage._elevatorTrans!.LocalPosition.X - stage._elevatorWorkPosition) < 0.001f;
        bool Greeted() => host.Audio.Started.Any(e => e.Clip.Contains("wash the", StringComparison.Ordinal));

        // Waiting for either event lets a greeting that comes too early end the wait, so the two
        // assertions below can tell which came first.
        host.StepUntil(() => Arrived() || Greeted(), 400, "the vehicle to arrive");
        Assert.True(Arrived(), "the vehicle stood at its place before it was greeted");
        Assert.False(Greeted(), "no greeting during the ride in, where the entrance sound drowns it");
        // The limit of 3 ties the greeting to the arrival itself; the name may follow much later.
        host.StepUntil(Greeted, 3, "the greeting at arrival");
        string name = stage.Car!.GameObject.name.Replace("(Clone)", "");
        host.StepUntil(() => host.Audio.Started.Any(e => e.Clip == name), 200, "the vehicle's name after the greeting");
    }

    [Fact]
    public void LeavingMidWashAndComingBackGivesAFreshVehicleThatCanBeWashed()
    {
        using HeadlessHost host = TestScene.Host(seed: 11);
        var events = new RecordingAnalytics();
        host.Runtime.Services.Analytics = events;
        GameContent.Start(host.Runtime);
        CarWashStage stage = SceneObject.FindFirstObjectByType<CarWashStage>()!;
        global::LittleWheels.Game.Flow.MainCanvas menu = SceneObject.FindFirstObjectByType<global::LittleWheels.Game.Flow.MainCanvas>()!;
        global::LittleWheels.Game.Flow.CarSelectionController carWash = MainScene.CarWash!;

        // Foam part of the vehicle, then go back to the menu with the gun still in the hand.
        var bot = new CarWashBot(host, stage);
        host.StepUntil(() => stage._foamParent!.GameObject.ActiveInHierarchy, 600, "the foam");
        bot.Grab(stage._foamTool!);
        foreach (FoamPoint p in stage._foamPoints.Where(p => p.GameObject.ActiveSelf).Take(20))
            bot.WorkAt(stage._foamTool!, p.Transform.Position.XY());
        // Proves there is progress to lose; otherwise the zero checks after coming back would show
        // nothing.
        Assert.True(stage._foamPlaced > 0);
        menu.ReturnToMainMenu();
        // The finger lifts only after the menu call, so the stage is left while the tool is still
        // held.
        bot.Release();
        host.Step(60);
        Assert.False(stage.GameObject.ActiveSelf);
        Assert.Equal("leave", Param(events.Events.Last(e => e.Name == "level_finish"), "result"));

        menu.LoadLevel(carWash);
        host.Step(2);
        Assert.True(stage.GameObject.ActiveSelf);
        Assert.Equal(0, stage._curStep);
        Assert.Equal(0, stage._foamPlaced);
        // Checks the whole pool, since a foam flag left set from the abandoned round would belong
        // to a point that is used again.
        Assert.All(stage._foamPoints, p => Assert.False(p.StageCompletion[0]));
        bot.WashOneVehicle();
        // The abandoned round was recorded as "leave", so exactly one win must come from the
        // second visit.
        host.StepUntil(() => Wins(events) == 1, 1200, "'level_finish' win after coming back");
    }

}
