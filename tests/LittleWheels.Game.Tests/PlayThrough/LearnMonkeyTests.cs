/*
 * Drives the learning picture book with seeded random taps, drags and pauses for ten simulated
 * minutes, then hands over to LearnBot to show that the page still turns. The random loop reopens
 * the minigame when the back button has closed it and checks the stored page index after each
 * gesture. Recorded analytics events tell whether pages were turned, and the host's log tells
 * whether anything went wrong.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Services;
using LittleWheels.Game.Content;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Tests.Levels;

namespace LittleWheels.Game.Tests.PlayThrough;

public class LearnMonkeyTests
{
    /// <summary>
    /// Ten minutes of hammering the arrows, the vehicle, the back button and the rest of the page: nothing logs an
    /// error, the stored page stays inside the list, and a child can still turn the page afterwards.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(27)]
    public void Ten_minutes_of_random_touches_break_nothing(int seed)
    {
        using HeadlessHost host = TestScene.Host(seed: seed);
        // Installed before the content is registered and the scene loaded, so no event from the
        // start is missed.
        var events = new RecordingAnalytics();
        host.Runtime.Services.Analytics = events;
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadScene(MainScene.BuildIndex);
        host.Step(2);
        MainCanvas menu = SceneObject.FindFirstObjectByType<MainCanvas>()!;
        CarSelectionController learn = SceneObject.FindObjectsByType<CarSelectionController>(true).Single(m => m.gameObject.name == LearnContent.StageName);
        menu.LoadLevel(learn);
        LearnNewTransportStage stage = SceneObject.FindFirstObjectByType<LearnNewTransportStage>()!;
        Vector2[] targets = stage.transform.children
            .Where(c => c.gameObject.name is "NextButton" or "PreviousButton" or "VehicleTapArea")
            .Select(c => c.position.XY()).ToArray();
        var rng = new Random(seed);
        Camera cam = Camera.main!;

        Vector2 RandomPoint()
        {
            // Two points in three fall within half a unit of a button or the vehicle, since evenly
            // spread touches would seldom hit them; the rest land anywhere in the camera's view.
            if (rng.Next(3) > 0) return targets[rng.Next(targets.Length)] + new Vector2((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f);
            // orthographicSize is half the view's height, so w is half its width and the factors
            // from -1 to 1 below reach from edge to edge.
            float h = cam.orthographicSize, w = h * cam.aspect;
            Vector3 c = cam.transform.position;
            return new Vector2(c.X + (float)(rng.NextDouble() * 2 - 1) * w, c.Y + (float)(rng.NextDouble() * 2 - 1) * h);
        }

        const int minutes = 10;
        int n = LearnContent.VehicleNames.Length;
        // Time is counted in frames, 3600 to the minute, so ten minutes end at frame 36000 however
        // long the run really takes.
        while (host.Runtime.Time.frameCount < minutes * 3600)
        {
            // Gestures use up uneven numbers of frames, so the loop meets a multiple of 90 only
            // now and then; until it does, the touches go to the menu.
            if (!stage.gameObject.activeSelf && host.Runtime.Time.frameCount % 90 == 0) menu.LoadLevel(learn);
            Vector2 p = RandomPoint();
            switch (rng.Next(4))
            {
                case 0:
                case 1:
                    host.Tap(p);
                    break;
                case 2:
                    host.TouchDown(p);
                    // Between 3 and 29 moves, each shifting the finger by up to one unit along
                    // either axis.
                    int moves = rng.Next(3, 30);
                    for (int i = 0; i < moves; i++)
                    {
                        p += new Vector2((float)(rng.NextDouble() - 0.5), (float)(rng.NextDouble() - 0.5)) * 2f;
                        host.TouchMove(p);
                    }
                    // About one drag in six is cancelled instead of lifted, a different ending the
                    // page has to survive.
                    if (rng.Next(6) == 0) host.TouchCancel();
                    else host.TouchUp(p);
                    break;
                default:
                    host.Step(rng.Next(1, 120));
                    break;
            }
            // The fallback of 0 is a valid page, so the check also holds before anything has been
            // stored.
            int index = host.Runtime.Prefs.GetInt(LearnNewTransportStage.NextCarIndexKey, 0);
            Assert.InRange(index, 0, n - 1);
        }

        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
        if (!stage.gameObject.activeSelf) menu.LoadLevel(learn);
        var bot = new LearnBot(host, stage);
        bot.WaitForVehicle();
        // Counted once the vehicle stands still, so the win awaited below comes from the bot's own
        // step.
        int wins = events.Events.Count(e => e.Name == "level_finish" && e.Parameters.Any(kv => kv.Key == "result" && kv.Value.ToString() == "win"));
        Assert.True(wins > 0, "the monkey turned some pages");
        bot.Step(forward: true);
        host.StepUntil(() => events.Events.Count(e => e.Name == "level_finish" && e.Parameters.Any(kv => kv.Key == "result" && kv.Value.ToString() == "win")) > wins,
            600, "a win after the monkey");
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
