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
            // A child who left the station by the back button picks it again from the menu.
            if (!stage.gameObject.activeSelf && host.Runtime.Time.frameCount % 90 == 0)
            {
                menu.LoadLevel(carWash);
            }
            Vector2 p = RandomPoint();
            switch (rng.Next(4))
            {
                case 0: // a tap
                    host.Tap(p);
                    frames += 2;
                    break;
                case 1: // a scribble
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
                case 2: // a finger that rests
                    host.TouchDown(p);
                    int hold = rng.Next(10, 120);
                    host.Step(hold);
                    host.TouchUp(p);
                    frames += hold + 2;
                    break;
                default: // a pause
                    int idle = rng.Next(1, 90);
                    host.Step(idle);
                    frames += idle;
                    break;
            }
        }

        Assert.True(host.Runtime.Time.frameCount >= minutes * 3600, "ten minutes were played");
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
