/*
 * Plays the learning picture book from start to finish with LearnBot: three pages forward, one
 * back, then out to the menu and in again. For each page it checks the vehicle shown, the spoken
 * name and the analytics event. Spoken and Wins return running totals, so the test notes a total
 * before acting and compares it afterwards.
 */
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Services;
using LittleWheels.Engine.Storage;
using LittleWheels.Game.Content;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Tests.Levels;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Tests.PlayThrough;

public class LearnPlayThroughTests
{
    [Fact]
    public void ABotLeafsThroughThreeVehiclesAndBackWithOneFinger()
    {
        using HeadlessHost host = TestScene.Host(seed: 5);
        var events = new RecordingAnalytics();
        host.Runtime.Services.Analytics = events;
        CarSelectionController learn = OpenLearning(host);
        LearnNewTransportStage stage = SceneObject.FindFirstObjectByType<LearnNewTransportStage>()!;
        var bot = new LearnBot(host, stage);
        string[] list = LearnContent.VehicleNames;

        var shown = new List<string>();
        for (int step = 0; step < 3; step++)
        {
            bot.WaitForVehicle();
            // Kept in a local because stage.Car moves on to the next vehicle, while the checks
            // after the step are about this one.
            CarInfo car = stage.Car!;
            // Clones carry "(Clone)" after the template's name; without it the name matches both
            // the vehicle list and the voice clip.
            string name = car.gameObject.name.Replace("(Clone)", "");
            shown.Add(name);
            // The page names the vehicle by itself first. Waiting out the cooldown lets the tap
            // add exactly one more naming.
            host.StepUntil(() => !stage._pronounceCooldowning, 600, name + " to be named");
            int spoken = Spoken(host, name);
            bot.TapVehicle();
            Assert.Equal(spoken + 1, Spoken(host, name));

            int wins = Wins(events);
            // Read before the step, as the starting point for the distance driven away.
            float workX = car.transform.position.X;
            bot.Step(forward: true);
            host.StepUntil(() => Wins(events) > wins, 600, $"'level_finish' win after step {step + 1}");
            Assert.False(car.gameObject.activeSelf);
            Assert.True(car.transform.position.X > workX + 20f, "the vehicle drove away to the right");
        }
        Assert.Equal(list.Take(3), shown);

        // Back from the fourth vehicle brings the third again.
        bot.WaitForVehicle();
        // Three steps from the first entry, list[0], lead to list[3].
        Assert.Equal(list[3] + "(Clone)", stage.Car!.gameObject.name);
        bot.Step(forward: false);
        // Three wins came from the steps forward, so the step back must bring the fourth: turning
        // a page either way counts as a win.
        host.StepUntil(() => Wins(events) == 4, 600, "'level_finish' win after the step back");
        bot.WaitForVehicle();
        Assert.Equal(list[2] + "(Clone)", stage.Car!.gameObject.name);

        RecordedEvent[] finishes = events.Events.Where(e => e.Name == "level_finish").ToArray();
        // An exact count, so a page that reported its finish twice would fail here.
        Assert.Equal(4, finishes.Length);
        Assert.All(finishes, f => Assert.Equal("win", Param(f, "result")));
        Assert.All(finishes, f => Assert.Equal(LearnContent.StageName, Param(f, "level_name")));
        string[] started = host.Audio.Started.Select(e => e.Clip).ToArray();
        Assert.Contains("Let's find out what kind of special emergency vehicles are available", started);
        // Four names, though only three were tapped, because the fourth vehicle was also shown.
        foreach (string name in list.Take(4)) Assert.Contains(name, started);

        // Leaving and coming back opens the book at its first page.
        SceneObject.FindFirstObjectByType<MainCanvas>()!.ReturnToMainMenu();
        host.Step(60);
        // The fallback of -1 tells a stored 0 from a missing key, so leaving must really have
        // written the first page.
        Assert.Equal(0, Preferences.GetInt(LearnNewTransportStage.NextCarIndexKey, -1));
        // Leaving also sends a finish event, but with the result "leave", which Wins doesn't
        // count.
        Assert.Equal("leave", Param(events.Events.Last(e => e.Name == "level_finish"), "result"));
        SceneObject.FindFirstObjectByType<MainCanvas>()!.LoadLevel(learn);
        bot.WaitForVehicle();
        Assert.Equal(list[0] + "(Clone)", stage.Car!.gameObject.name);
    }

    /// <summary>The main scene with the learning minigame started from the menu.</summary>
    private static CarSelectionController OpenLearning(HeadlessHost host)
    {
        // Content is registered before the main scene is loaded, and one frame passes before the
        // menu is asked to open the minigame.
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadScene(MainScene.BuildIndex);
        CarSelectionController learn = SceneObject.FindObjectsByType<CarSelectionController>(true)
            .First(m => m.gameObject.name == LearnContent.StageName);
        host.Step();
        SceneObject.FindFirstObjectByType<MainCanvas>()!.LoadLevel(learn);
        return learn;
    }

    private static int Spoken(HeadlessHost host, string clip) => host.Audio.Started.Count(e => e.Clip == clip);

    private static int Wins(RecordingAnalytics events) =>
        events.Events.Count(e => e.Name == "level_finish" && Param(e, "result") == "win");

    /// <summary>
    /// First throws when the parameter is missing, so an event without it fails the test instead of
    /// being passed over.
    /// </summary>
    private static string Param(RecordedEvent e, string key) => e.Parameters.First(p => p.Key == key).Value.ToString();
}
