using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Services;
using LittleWheels.Game.Content;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Stages.Garage;
using LittleWheels.Game.Tests.Levels;

namespace LittleWheels.Game.Tests.PlayThrough;

public class RefuelMonkeyTests
{
    /// <summary>
    /// Ten minutes of random pokes, scribbles and resting fingers over the filling station, back button included:
    /// nothing logs an error, and a careful child can still refuel the vehicle afterwards.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(19)]
    public void Ten_minutes_of_random_touches_break_nothing(int seed)
    {
        using HeadlessHost host = TestScene.Host(seed: seed);
        var events = new RecordingAnalytics();
        host.Runtime.Services.Analytics = events;
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadScene(MainScene.BuildIndex);
        host.Step();
        MainCanvas menu = SceneObject.FindFirstObjectByType<MainCanvas>()!;
        CarSelectionController refuel = SceneObject.FindObjectsByType<CarSelectionController>(true).Single(m => m.gameObject.name == "Refuel");
        menu.LoadLevel(refuel);
        host.Step(2);
        RefuelStage stage = SceneObject.FindFirstObjectByType<RefuelStage>()!;
        Monkey.Play(host, seed, minutes: 10, () =>
        {
            // A child who left by the back button picks the station again from the menu.
            if (!stage.gameObject.activeSelf && host.Runtime.Time.frameCount % 90 < 3) menu.LoadLevel(refuel);
        });

        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
        if (!stage.gameObject.activeSelf) menu.LoadLevel(refuel);
        host.Step(40);
        int wins = Wins(events);
        new RefuelBot(host, stage).FinishVehicle();
        host.StepUntil(() => Wins(events) > wins, 900, "a win after the monkey");
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    private static int Wins(RecordingAnalytics events) =>
        events.Events.Count(e => e.Name == "level_finish" && e.Parameters.Any(kv => kv.Key == "result" && kv.Value.ToString() == "win"));
}
