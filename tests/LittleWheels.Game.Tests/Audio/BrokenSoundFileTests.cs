/*
 * Damages one sound file in a private copy of the assets and checks that the game still runs. The
 * constructor makes the copy, the test cuts or overwrites one file in it, and Dispose deletes it.
 * A first host on the intact assets gives the expected number of menu buttons; a second host on
 * the damaged copy must match it, then play the car wash to its end with one warning about the
 * file.
 */
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Services;
using LittleWheels.Game.Content;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Stages.Garage;
using LittleWheels.Game.Tests.Frame;
using LittleWheels.Game.Tests.Levels;
using LittleWheels.Game.Tests.PlayThrough;

namespace LittleWheels.Game.Tests.Audio;

/// <summary>A cut or garbled sound file costs that sound only: the menu keeps every minigame and they still play.</summary>
public sealed class BrokenSoundFileTests : IDisposable
{
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "lw-broken-sounds-" + Guid.NewGuid().ToString("N"));

    public BrokenSoundFileTests()
    {
        // Folders come first because File.Copy does not create a missing target folder.
        foreach (string dir in Directory.GetDirectories(TestScene.Assets!, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(TestScene.Assets!, _assets, StringComparison.Ordinal));
        foreach (string file in Directory.GetFiles(TestScene.Assets!, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(TestScene.Assets!, _assets, StringComparison.Ordinal));
    }

    public void Dispose() => Directory.Delete(_assets, true);

    private static int MenuButtons(string assets)
    {
        using var host = new HeadlessHost(new HeadlessOptions { AssetsRoot = assets, Seed = 5 });
        MainCanvas menu = FrameHost.LaunchToMenu(host);
        return menu._minigames.Count(b => b.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("Music/Menu.ogg", "cut")]
    [InlineData("Music/Gameplay.ogg", "garbage")]
    [InlineData("Sounds/Tools/foam_loop.ogg", "cut")]
    public void One_warning_for_the_file_every_minigame_in_the_menu_and_the_car_wash_still_washes(string file, string damage)
    {
        string path = Path.Combine(_assets, file);
        byte[] bytes = File.ReadAllBytes(path);
        // Twenty bytes is less than the 27-byte fixed header of an Ogg page, so a cut file lacks
        // even one whole header.
        if (damage == "cut") File.WriteAllBytes(path, bytes[..20]);
        else new Random(3).NextBytes(bytes);
        // Garbage keeps the file's full length and, through the fixed seed, is the same on every
        // run.
        if (damage == "garbage") File.WriteAllBytes(path, bytes);

        int expected = MenuButtons(TestScene.Assets!);
        Assert.True(expected > 0);

        using var host = new HeadlessHost(new HeadlessOptions { AssetsRoot = _assets, Seed = 5 });
        var events = new RecordingAnalytics();
        MainCanvas menu = FrameHost.LaunchToMenu(host, rt => rt.Services.Analytics = events);
        Assert.Equal(expected, menu._minigames.Count(b => b.GameObject.ActiveInHierarchy));

        Assert.True(host.TapUI("CarWashButton"));
        CarWashStage stage = SceneObject.FindFirstObjectByType<CarWashStage>()!;
        host.StepUntil(() => stage.Car is not null && stage.Car.GameObject.ActiveInHierarchy, 600, "a vehicle on the car wash");
        new CarWashBot(host, stage).WashOneVehicle();
        host.StepUntil(() => events.Events.Any(e => e.Name == "level_finish"), 1200, "the washed vehicle to finish");

        string name = Path.GetFileName(file);
        // Exactly one warning may name the file, so a repeated report fails too; warnings that do
        // not name it are not counted here.
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(name, StringComparison.Ordinal));
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(0, host.Runtime.Scenes.Faults);
    }
}
