using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Services;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Content;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Tests.Frame;
using LittleWheels.Game.Visuals;
using static LittleWheels.Game.Tests.RecordedEvents;

namespace LittleWheels.Game.Tests.PlayThrough;

/// <summary>What the menu and the analytics make of a child who leaves a minigame.</summary>
public class LeavingTests
{
    /// <summary>
    /// A vehicle the child finished is a win even when the child leaves during its celebration (a refuelled
    /// vehicle still driving away): one "level_finish" for it, "win" at 100, and no "leave".
    /// </summary>
    [Theory]
    [MemberData(nameof(MinigameTableTests.Rows), MemberType = typeof(MinigameTableTests))]
    public void Leaving_during_the_celebration_counts_the_finished_vehicle_as_a_win(string name)
    {
        Minigame row = Minigames.Named(name)!;
        using HeadlessHost host = FrameHost.Create(seed: 3);
        var events = new RecordingAnalytics();
        host.Runtime.Services.Analytics = events;
        MainCanvas menu = FrameHost.LaunchToMenu(host);
        menu.LoadLevel(row.Find()!);
        BaseStageController stage = row.Stage()!;
        host.StepUntil(() => stage.Car.Alive() || row.Bot(host, stage).Subject.Alive(), 600, "the first vehicle");
        int before = events.Events.Count(e => e.Name == "level_finish");

        row.Bot(host, stage).FinishVehicle();
        host.StepUntil(() => stage.CelebrationStarted, 600, "the celebration of the finished vehicle");
        host.Step(5);
        host.Runtime.RequestBack();
        host.Step(60);

        Assert.Null(menu.CurrentMinigame);
        RecordedEvent[] after = events.Events.Where(e => e.Name == "level_finish").Skip(before).ToArray();
        RecordedEvent finish = Assert.Single(after);
        Assert.Equal(("win", "100"), (Param(finish, "result"), Param(finish, "progress")));
    }

    [Fact]
    public void Back_in_the_menu_the_strip_stands_on_the_minigame_just_played()
    {
        using HeadlessHost host = FrameHost.Create();
        MainCanvas menu = FrameHost.LaunchToMenu(host);
        host.Step(30);
        ScrollCarouselDisassembled strip = SceneObject.FindFirstObjectByType<ScrollCarouselDisassembled>()!;
        Minigame played = Minigames.All[^2];
        Assert.NotEqual(played.Name + "Slot", strip.itemCentered?.GameObject.name);

        // A tap on a button at the side starts its minigame without moving the strip.
        menu.LoadLevel(played.Find()!);
        host.Step(120);
        host.Runtime.RequestBack();
        host.Step(90);
        Assert.Equal(played.Name + "Slot", strip.itemCentered?.GameObject.name);
        Assert.Equal(Minigames.All.Count - 2, strip.CurrentItemIndex);
    }
}
