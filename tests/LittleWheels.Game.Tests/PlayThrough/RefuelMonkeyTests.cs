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
        var rng = new Random(seed);
        Camera cam = Camera.main!;

        Vector2 RandomPoint()
        {
            float h = cam.orthographicSize, w = h * cam.aspect;
            Vector3 c = cam.transform.position;
            return new Vector2(c.X + (float)(rng.NextDouble() * 2 - 1) * w, c.Y + (float)(rng.NextDouble() * 2 - 1) * h);
        }

        const int minutes = 10;
        while (host.Runtime.Time.frameCount < minutes * 3600)
        {
            // A child who left by the back button picks the station again from the menu.
            if (!stage.gameObject.activeSelf && host.Runtime.Time.frameCount % 90 < 3) menu.LoadLevel(refuel);
            Vector2 p = RandomPoint();
            switch (rng.Next(4))
            {
                case 0:
                    host.Tap(p);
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
                    break;
                case 2:
                    host.TouchDown(p);
                    host.Step(rng.Next(10, 120));
                    host.TouchUp(p);
                    break;
                default:
                    host.Step(rng.Next(1, 90));
                    break;
            }
        }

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
