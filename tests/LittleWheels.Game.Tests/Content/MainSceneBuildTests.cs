using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Game.Content;
using LittleWheels.Game.Tests.Vehicles;

namespace LittleWheels.Game.Tests.Content;

public sealed class MainSceneBuildTests
{
    [Fact]
    public void A_minigame_that_fails_to_build_costs_only_itself()
    {
        using HeadlessHost host = GameTestHost.Create();
        VehicleLoader.RegisterAll(host.Runtime);
        Minigame good = Minigames.All[0];
        // Fails halfway, once its level object exists: the pieces made so far must not stay behind.
        Minigame broken = good with { Name = "Broken", LevelController = typeof(string) };
        var parent = new SceneObject("Minigames");

        var built = MainScene.BuildMinigames(new[] { broken, good }, parent.Transform, VehicleLoader.LoadConfig());
        host.Step();

        Assert.Equal(new[] { good.Name }, built.Select(b => b.Row.Name));
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'Broken'", StringComparison.Ordinal));
        Assert.Equal(1, host.Runtime.Scenes.Faults); // so a headless or automation run fails
        Assert.Equal(new[] { good.Name + "LevelRoot", good.Name }, parent.Transform.Children.Select(c => c.GameObject.name));
    }
}
