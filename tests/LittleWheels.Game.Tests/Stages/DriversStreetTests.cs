using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Rendering;
using LittleWheels.Game.Content;
using LittleWheels.Game.Stages.Assembly;
using LittleWheels.Game.Tests.Frame;
using LittleWheels.Game.Tests.PlayThrough;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Tests.Stages;

/// <summary>The drivers' street with the real vehicles, played from the menu.</summary>
public class DriversStreetTests
{
    /// <summary>Every sprite of a vehicle with its place in the vehicle's own layer order, in drawing order.</summary>
    private static string[] Layers(CarInfo car)
    {
        var all = car.GetComponentsInChildren<SpriteRenderer>(true);
        return all.Select((sr, i) => (sr, i)).OrderBy(p => p.sr.SortingOrder).ThenBy(p => p.i)
            .Select(p => $"{p.sr.GameObject.name}:{p.sr.SortingOrder}").ToArray();
    }

    private static string[] Names(string[] layers) => layers.Select(l => l[..l.IndexOf(':')]).ToArray();

    /// <summary>Seeds that put a crane, a road roller and an excavator in the front row.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_seated_vehicle_keeps_its_own_layer_order_while_it_celebrates(int seed)
    {
        Minigame row = Minigames.Named("FindDrivers")!;
        using HeadlessHost host = FrameHost.Create(seed: seed);
        MinigameTableTests.OpenFromMenu(host, row);
        var stage = (FindDriverStage)row.Stage()!;
        host.StepUntil(() => stage._currentStageDrivers.Count > 0, 600, "people waiting");
        host.Step(30);
        var before = stage._currentStageCars.ToDictionary(c => c, Layers);
        var bot = (Bots.DriversBot)row.Bot(host, stage);
        bot.FinishVehicle();
        host.Step(45);
        foreach ((CarInfo car, string[] layers) in before)
        {
            if (!car.Alive()) continue;
            Assert.True(Names(layers).SequenceEqual(Names(Layers(car))),
                $"{car.GameObject.name}:\n{string.Join(" ", layers)}\n{string.Join(" ", Layers(car))}");
        }
    }
}
