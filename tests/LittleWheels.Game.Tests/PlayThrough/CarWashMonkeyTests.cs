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

public class CarWashMonkeyTests
{
    /// <summary>
    /// Ten minutes of a toddler's random pokes, drags and held fingers anywhere on the screen, back button
    /// included: nothing throws, and a careful child can still wash a vehicle afterwards.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(23)]
    public void Ten_minutes_of_random_touches_break_nothing(int seed)
    {
        using HeadlessHost host = TestScene.Host(seed: seed);
        var events = new RecordingAnalytics();
        host.Runtime.Services.Analytics = events;
        GameContent.Start(host.Runtime);
        CarWashStage stage = SceneObject.FindFirstObjectByType<CarWashStage>()!;
        MainCanvas menu = SceneObject.FindFirstObjectByType<MainCanvas>()!;
        CarSelectionController carWash = MainScene.CarWash!;
        Monkey.Play(host, seed, minutes: 10, () =>
        {
            // A child who left by the back button picks the station again from the menu.
            if (!stage.gameObject.activeSelf && host.Runtime.Time.frameCount % 90 < 3) menu.LoadLevel(carWash);
        });

        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
        if (!stage.gameObject.activeSelf) menu.LoadLevel(carWash);
        host.Step(2);
        int wins = events.Events.Count(e => e.Name == "level_finish" && e.Parameters.Any(kv => kv.Key == "result" && kv.Value.ToString() == "win"));
        new CarWashBot(host, stage).WashOneVehicle();
        host.StepUntil(() => events.Events.Count(e => e.Name == "level_finish" && e.Parameters.Any(kv => kv.Key == "result" && kv.Value.ToString() == "win")) > wins,
            1200, "a win after the monkey");
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
