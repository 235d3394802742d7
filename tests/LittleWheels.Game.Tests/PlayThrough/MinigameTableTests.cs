using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Services;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Content;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Tests.Frame;
using LittleWheels.Game.Tests.Levels;
using LittleWheels.Game.Vehicles;
using static LittleWheels.Game.Tests.RecordedEvents;

namespace LittleWheels.Game.Tests.PlayThrough;

/// <summary>Every minigame of the table: played through from the menu, hammered by a toddler, and preloaded.</summary>
public class MinigameTableTests
{
    public static TheoryData<string> Rows()
    {
        var data = new TheoryData<string>();
        foreach (Minigame m in Minigames.All) data.Add(m.Name);
        return data;
    }

    /// <summary>Two seeds a minigame; the first rows keep the seeds their monkeys always had.</summary>
    private static readonly Dictionary<string, int[]> MonkeySeeds = new()
    {
        ["CarWash"] = new[] { 5, 23 },
        ["Refuel"] = new[] { 4, 19 },
        ["Derust"] = new[] { 7, 31 },
        ["Paintshop"] = new[] { 8, 31 },
        ["LearnTransport"] = new[] { 4, 27 },
    };

    public static TheoryData<string, int> MonkeyRuns()
    {
        var data = new TheoryData<string, int>();
        foreach (Minigame m in Minigames.All)
        {
            foreach (int seed in MonkeySeeds.GetValueOrDefault(m.Name, new[] { 5, 23 })) data.Add(m.Name, seed);
        }
        return data;
    }

    /// <summary>
    /// From the menu, as a child: swipe the carousel to the minigame's button, tap it, and let the bot finish three
    /// vehicles in a row; each one leaves and a different one comes, and the back button leaves in the fourth.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void A_bot_with_one_finger_finishes_three_vehicles_in_a_row_from_the_menu(string name)
    {
        Minigame row = Minigames.Named(name)!;
        using HeadlessHost host = FrameHost.Create(seed: 5);
        var events = new RecordingAnalytics();
        host.Runtime.Services.Analytics = events;
        var before = new HashSet<string>(StringComparer.Ordinal);
        var during = new HashSet<string>(StringComparer.Ordinal);
        bool playing = false;
        host.Runtime.Resources.Loading += p => (playing ? during : before).Add(p);
        OpenFromMenu(host, row);
        playing = true;
        BaseStageController stage = row.Stage()!;
        UiController ui = UiController.Instance!;
        IMinigameBot bot = row.Bot(host, stage);

        // What the child works on: the vehicle, or a whole scene where a turn has several.
        SceneObject? Subject() => bot.Subject ?? (stage.Car.Alive() ? stage.Car!.GameObject : null);
        var finished = new List<string>();
        for (int vehicle = 0; vehicle < 3; vehicle++)
        {
            host.StepUntil(() => Subject().Alive() && ui._inGameOverlay!.Enabled, 900, $"vehicle {vehicle + 1} and the back button");
            SceneObject car = Subject()!;
            finished.Add(car.name);
            int wins = Wins(events);
            bot.FinishVehicle();
            host.StepUntil(() => Wins(events) > wins, 1200, $"'level_finish' win for vehicle {vehicle + 1}");
            // Most stages bring the next vehicle with the win; the drivers' street empties first.
            host.StepUntil(() => !ReferenceEquals(car, Subject()), 600, $"the vehicle after vehicle {vehicle + 1}");
        }

        // The drivers stage draws its own vehicles each turn; elsewhere the level avoids the last three.
        if (row.LevelController != typeof(FindDriversLevelController)) Assert.Equal(3, finished.Distinct().Count());
        RecordedEvent[] finishes = events.Events.Where(e => e.Name == "level_finish").ToArray();
        Assert.Equal(3, finishes.Length);
        Assert.All(finishes, f => Assert.Equal("win", Param(f, "result")));
        Assert.All(finishes, f => Assert.Equal(name, Param(f, "level_name")));
        Assert.Equal(new[] { "1", "2", "3" }, finishes.Select(f => Param(f, "game_mode_count")));

        // Stages with a belt on the left move the back button to the right.
        UiController overlay = UiController.Instance!;
        host.StepUntil(() => Subject().Alive() && ui._inGameOverlay!.Enabled
            && (overlay._pauseLeft!.ActiveInHierarchy || overlay._pauseRight!.ActiveInHierarchy), 900, "the fourth vehicle's back button");
        Assert.True(host.TapUI(overlay._pauseLeft!.ActiveInHierarchy ? "PauseLeft" : "PauseRight"));
        host.Step(60);
        Assert.False(stage.GameObject.ActiveSelf);
        Assert.Equal("leave", Param(events.Events.Last(e => e.Name == "level_finish"), "result"));
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
        // Nothing the stage loads as it plays is read from disk in the middle of play: loading had it ready.
        Assert.Equal(Array.Empty<string>(), during.Except(before).Where(p => host.Runtime.Resources.ResolveFile(p) is not null).ToArray());
    }

    /// <summary>
    /// Ten minutes of a toddler's random pokes, scribbles and resting fingers (aimed at the stage's buttons where it
    /// has them), back button included: nothing logs an error, the stage's state stays sound, and a careful child
    /// can still finish the vehicle afterwards from wherever it stands.
    /// </summary>
    [Theory]
    [MemberData(nameof(MonkeyRuns))]
    public void Ten_minutes_of_random_touches_break_nothing(string name, int seed)
    {
        Minigame row = Minigames.Named(name)!;
        using HeadlessHost host = TestScene.Host(seed: seed);
        var events = new RecordingAnalytics();
        host.Runtime.Services.Analytics = events;
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadScene(MainScene.BuildIndex);
        host.Step(2);
        MainCanvas menu = SceneObject.FindFirstObjectByType<MainCanvas>()!;
        CarSelectionController minigame = row.Find()!;
        menu.LoadLevel(minigame);
        host.Step(2);
        BaseStageController stage = row.Stage()!;
        IMinigameBot bot = row.Bot(host, stage);

        Monkey.Play(host, seed, minutes: 10, bot.Targets.Count > 0 ? () => bot.Targets : null, () =>
        {
            // A child who left by the back button picks the minigame again from the menu.
            if (!stage.GameObject.ActiveSelf && host.Runtime.Time.FrameCount % 90 < 3) menu.LoadLevel(minigame);
            bot.CheckState();
        });

        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
        int wins = Wins(events);
        // Hammering the buttons turns pages and finishes vehicles.
        if (bot.Targets.Count > 0) Assert.True(wins > 0, "the monkey's taps on the buttons did something");
        if (!stage.GameObject.ActiveSelf) menu.LoadLevel(minigame);
        host.Step(2);
        bot.FinishVehicle();
        host.StepUntil(() => Wins(events) > wins, 1200, "a win after the monkey");
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// The main scene's preloads build the row's stage template, the one its level clones, and everything the
    /// minigame's building asks of the assets was loaded by them; what the row lists for play exists.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void The_preloads_cover_what_the_stage_loads(string name)
    {
        Minigame row = Minigames.Named(name)!;
        using HeadlessHost host = TestScene.Host();
        GameContent.Register(host.Runtime);
        var preloaded = new HashSet<string>(StringComparer.Ordinal);
        var built = new HashSet<string>(StringComparer.Ordinal);
        bool building = false;
        host.Runtime.Resources.Loading += p => (building ? built : preloaded).Add(p);
        foreach (string p in GameContent.MainPreloads()) host.Runtime.Resources.Preload(p);
        building = true;
        CarSelectionController minigame = row.Build(new SceneObject("Minigames").Transform, VehicleLoader.LoadConfig());

        Assert.Same(host.Runtime.Resources.Load<BaseStageController>(row.StagePath), minigame._levelController!._stagePrefabs.Single());
        Assert.Contains(built, p => host.Runtime.Resources.ResolveFile(p) is not null);
        Assert.Equal(Array.Empty<string>(), built.Where(p => host.Runtime.Resources.ResolveFile(p) is not null).Except(preloaded).ToArray());
        Assert.All(row.Preloads.Append(row.ButtonArt), p => Assert.True(host.Runtime.Resources.ResolveFile(p) is not null, $"preload '{p}' is a file"));
    }

    /// <summary>
    /// The row names its minigame: the names are unique, its place is its index, its level has a height of its own
    /// a screen away from every other (so no level shows in another's view), and its stage reports the row's name.
    /// </summary>
    [Fact]
    public void Each_row_alone_names_its_minigame_and_its_level_stands_apart()
    {
        Assert.Equal(Minigames.All.Count, Minigames.All.Select(m => m.Name).Distinct().Count());
        Assert.All(Minigames.All, (m, i) => Assert.Equal(i, m.Index));
        float[] heights = Minigames.All.Select(m => m.LevelHeight).Order().ToArray();
        Assert.True(heights[0] >= MainScene.VisibleWidth, "the first level stands a screen above the menu");
        for (int i = 1; i < heights.Length; i++)
            Assert.True(heights[i] - heights[i - 1] >= MainScene.VisibleWidth, $"levels at {heights[i - 1]} and {heights[i]} are a screen apart");

        using HeadlessHost host = TestScene.Host();
        GameContent.Register(host.Runtime);
        var parent = new SceneObject("Minigames");
        Minigame copy = Minigames.All[0] with { Name = "Copy" };
        CarSelectionController built = copy.Build(parent.Transform, VehicleLoader.LoadConfig());
        host.Step();
        Assert.Equal("Copy", built._levelController!.Stages.Single().Name);
        Assert.Equal(-1, copy.Index);
    }

    /// <summary>Swipes the menu strip until the minigame's button is near the middle, then taps it.</summary>
    public static MainCanvas OpenFromMenu(HeadlessHost host, Minigame row)
    {
        MainCanvas menu = FrameHost.LaunchToMenu(host);
        host.Step(30);
        RectTransform button = SceneObject.FindObjectsByType<RectTransform>().First(r => r.GameObject.name == row.ButtonName);
        float middle = Screen.Width / 2f;
        for (int swipe = 0; swipe < 12 && Math.Abs(button.Transform.Position.X - middle) > Screen.Width / 8f; swipe++)
        {
            float off = button.Transform.Position.X - middle;
            float dir = off > 0f ? -1f : 1f;
            // A long swipe from afar, a shorter one near: a long one would throw a near button past the middle.
            float reach = Math.Clamp(Math.Abs(off), 150f, 600f);
            var from = new Vector2(middle - dir * reach / 2f, Screen.Height * 0.45f);
            host.Input.Down(from);
            host.Step();
            for (int i = 1; i <= 8; i++)
            {
                host.Input.Move(from + new Vector2(dir * reach / 8f * i, 0f));
                host.Step();
            }
            host.Input.Up(from + new Vector2(dir * reach, 0f));
            host.Step(90);
        }
        Assert.True(Math.Abs(button.Transform.Position.X - middle) <= Screen.Width / 8f, $"{row.ButtonName} swiped to the middle");
        Assert.True(host.TapUI(row.ButtonName), $"{row.Name} has a menu button");
        Assert.Same(row.Find(), menu.CurrentMinigame);
        return menu;
    }

}
