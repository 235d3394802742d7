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
        Monkey.Play(host, seed, minutes: 10, () =>
        {
            // A child who left by the back button picks the station again from the menu.
            if (!stage.gameObject.activeSelf && host.Runtime.Time.frameCount % 90 < 3) menu.LoadLevel(derust);
        });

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
