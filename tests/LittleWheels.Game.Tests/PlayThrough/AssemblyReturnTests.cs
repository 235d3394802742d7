/*
 * Sends one host through three visits to each listed assembly minigame, opening it from the menu
 * and returning each time. The log of started audio clips shows whether the greeting was spoken on
 * each visit, and the stage's progress shows whether the turn is new. The bot finishes a vehicle
 * on the second visit only, so the third visit follows a completed turn.
 */
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Game.Audio;
using LittleWheels.Game.Content;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Stages.Assembly;
using LittleWheels.Game.Tests.Levels;

namespace LittleWheels.Game.Tests.PlayThrough;

/// <summary>The assembly minigames greet the child each time it comes back, and start fresh.</summary>
public class AssemblyReturnTests
{
    [Theory]
    [InlineData("CarRepair", CarRepair.Greeting)]
    [InlineData("Puzzle", PuzzleStage.Greeting)]
    [InlineData("Shadows", ConnectWhisShadowStage.Greeting)]
    public void Every_return_is_greeted_and_brings_a_fresh_turn(string name, string greeting)
    {
        using HeadlessHost host = TestScene.Host(seed: 9);
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadScene(MainScene.BuildIndex);
        host.Step(2);
        MainCanvas menu = SceneObject.FindFirstObjectByType<MainCanvas>()!;
        Minigame row = Minigames.Named(name)!;
        CarSelectionController minigame = row.Find()!;
        string clip = VoiceOver.Phrase(greeting)!.name;
        int Greetings() => host.Audio.Started.Count(e => e.Clip == clip);
        Assert.Equal(0, Greetings());

        var bot = row.Bot(host, row.Stage()!);
        for (int visit = 1; visit <= 3; visit++)
        {
            menu.LoadLevel(minigame);
            host.Step(60);
            // The count runs over the host's whole life, so visit 2 expects 2: a missing greeting
            // and a doubled one both fail.
            Assert.Equal(visit, Greetings());
            Assert.True(row.Stage()!.Progress < 100);
            if (visit == 2) bot.FinishVehicle();
            host.Step(30);
            menu.ReturnToMainMenu();
            host.Step(60);
            Assert.False(row.Stage()!.GameObject.ActiveSelf);
        }
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
