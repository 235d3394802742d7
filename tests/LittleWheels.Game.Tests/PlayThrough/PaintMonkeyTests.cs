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

public class PaintMonkeyTests
{
    /// <summary>
    /// Ten minutes of random pokes, scribbles and resting fingers over the paint shop, back button included:
    /// nothing logs an error, and a careful child can still paint a vehicle afterwards.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(31)]
    public void Ten_minutes_of_random_touches_break_nothing(int seed)
    {
        using HeadlessHost host = TestScene.Host(seed: seed);
        var events = new RecordingAnalytics();
        host.Runtime.Services.Analytics = events;
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadScene(MainScene.BuildIndex);
        host.Step(2);
        MainCanvas menu = SceneObject.FindFirstObjectByType<MainCanvas>()!;
        CarSelectionController paintshop = SceneObject.FindObjectsByType<CarSelectionController>(true).Single(m => m.gameObject.name == "Paintshop");
        menu.LoadLevel(paintshop);
        PaintshopStage stage = SceneObject.FindFirstObjectByType<PaintshopStage>()!;
        Monkey.Play(host, seed, minutes: 10, () =>
        {
            // A child who left by the back button picks the station again from the menu.
            if (!stage.gameObject.activeSelf && host.Runtime.Time.frameCount % 90 < 3) menu.LoadLevel(paintshop);
        });

        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
        if (!stage.gameObject.activeSelf) menu.LoadLevel(paintshop);
        host.StepUntil(() => !stage._stageComplete, 600, "a vehicle still to paint");
        int wins = Wins(events);
        var bot = new PaintBot(host, stage);
        // A cancelled touch leaves its gun where it was and the others locked, until that gun is picked up and let go.
        bot.PutBackStrandedGun();
        bot.PaintOneVehicle(gun: 6);
        host.StepUntil(() => Wins(events) > wins, 600, "a win after the monkey");
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    private static int Wins(RecordingAnalytics events) =>
        events.Events.Count(e => e.Name == "level_finish" && e.Parameters.Any(kv => kv.Key == "result" && kv.Value.ToString() == "win"));
}
