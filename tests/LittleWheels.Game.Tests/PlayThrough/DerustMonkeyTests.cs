using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Services;
using LittleWheels.Game.Content;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Stages.Garage;
using LittleWheels.Game.Tests.Frame;

namespace LittleWheels.Game.Tests.PlayThrough;

public class DerustMonkeyTests
{
    /// <summary>
    /// Ten minutes of random pokes, scribbles and resting fingers over the rust station, back button included:
    /// nothing logs an error, and a careful child can still finish a vehicle afterwards.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(31)]
    public void Ten_minutes_of_random_touches_break_nothing(int seed)
    {
        using HeadlessHost host = FrameHost.Create(seed: seed);
        var events = new RecordingAnalytics();
        host.Runtime.Services.Analytics = events;
        MainCanvas menu = FrameHost.LaunchToMenu(host);
        CarSelectionController derust = DerustContent.Find()!;
        menu.LoadLevel(derust);
        DerustStage stage = SceneObject.FindFirstObjectByType<DerustStage>()!;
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
            // A child who left by the back button picks the station again from the menu.
            if (!stage.gameObject.activeSelf && host.Runtime.Time.frameCount % 90 == 0) menu.LoadLevel(derust);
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
        // Back to the menu and in again, as a child would after wandering off.
        if (stage.gameObject.activeSelf) menu.ReturnToMainMenu();
        host.Step(60);
        menu.LoadLevel(derust);
        host.Step(2);
        int wins = Wins(events);
        new DerustBot(host, stage).DerustOneVehicle();
        host.StepUntil(() => Wins(events) > wins, 600, "a win after the monkey");
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    private static int Wins(RecordingAnalytics events) =>
        events.Events.Count(e => e.Name == "level_finish" && e.Parameters.Any(kv => kv.Key == "result" && kv.Value.ToString() == "win"));
}
