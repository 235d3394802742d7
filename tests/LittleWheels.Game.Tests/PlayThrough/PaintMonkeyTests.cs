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
        var rng = new Random(seed);
        Camera cam = Camera.main!;

        Vector2 RandomPoint()
        {
            float h = cam.orthographicSize, w = h * cam.aspect;
            Vector3 c = cam.transform.position;
            return new Vector2(c.X + (float)(rng.NextDouble() * 2 - 1) * w, c.Y + (float)(rng.NextDouble() * 2 - 1) * h);
        }

        const int minutes = 10;
        int frames = 0;
        while (frames < minutes * 60 * 60)
        {
            if (!stage.gameObject.activeSelf && host.Runtime.Time.frameCount % 90 == 0) menu.LoadLevel(paintshop);
            Vector2 p = RandomPoint();
            switch (rng.Next(4))
            {
                case 0:
                    host.Tap(p);
                    frames += 2;
                    break;
                case 1:
                    host.TouchDown(p);
                    int n = rng.Next(5, 60);
                    for (int i = 0; i < n; i++)
                    {
                        p += new Vector2((float)(rng.NextDouble() - 0.5), (float)(rng.NextDouble() - 0.5)) * 2f;
                        host.TouchMove(p);
                    }
                    if (rng.Next(8) == 0) host.TouchCancel();
                    else host.TouchUp(p);
                    frames += n + 2;
                    break;
                case 2:
                    host.TouchDown(p);
                    int hold = rng.Next(10, 120);
                    host.Step(hold);
                    host.TouchUp(p);
                    frames += hold + 2;
                    break;
                default:
                    int idle = rng.Next(1, 90);
                    host.Step(idle);
                    frames += idle;
                    break;
            }
        }

        Assert.True(host.Runtime.Time.frameCount >= minutes * 3600, "ten minutes were played");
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
