using System.Reflection;
using System.Text.Json.Nodes;

namespace LittleWheels.App.Tests;

public sealed class MissingAssetTests
{
    private static string RepoAssets => Path.Combine(
        typeof(MissingAssetTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "RepositoryRoot").Value!, "assets");

    private static void CopyTree(string from, string to)
    {
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
    }

    private static int Warnings(string log, string about) =>
        log.Split('\n').Count(l => l.StartsWith("[warn]", StringComparison.Ordinal) && l.Contains(about, StringComparison.Ordinal));

    [Fact]
    public void A_missing_picture_a_broken_picture_and_a_broken_sound_each_warn_once_and_the_run_goes_on()
    {
        using var dir = new TempDir();
        string assets = Path.Combine(dir.Path, "assets");
        CopyTree(RepoAssets, assets);
        File.Delete(Path.Combine(assets, "Sprites", "Backgrounds", "Garage.svg"));
        File.WriteAllText(Path.Combine(assets, "Vehicles", "Bus", "roof.svg"), "<svg this is not");
        byte[] pop = File.ReadAllBytes(Path.Combine(assets, "Sounds", "Celebrations", "pop.ogg"));
        File.WriteAllBytes(Path.Combine(assets, "Sounds", "Celebrations", "pop.ogg"), pop[..40]);

        using var app = AppProcess.Start(dir.Path, "--headless", "--automation", "--scene", "demo", "--assets", assets);
        Assert.True((bool)app.Send("step 120")["ok"]!);
        // Taps play the broken sound (as nothing) again and again.
        JsonObject dump = app.Send("dump");
        JsonObject body = dump["objects"]!.AsArray().OfType<JsonObject>().Single(o => (string?)o["path"] == "Vehicles/Police/Chassis/Body");
        float x = ((float)body["spriteBounds"]!["min"]![0]! + (float)body["spriteBounds"]!["max"]![0]!) / 2;
        float y = ((float)body["spriteBounds"]!["min"]![1]! + (float)body["spriteBounds"]!["max"]![1]!) / 2;
        for (int i = 0; i < 3; i++)
        {
            app.Send($"touch down {x} {y}");
            app.Send($"touch up {x} {y}");
            app.Send("step 40");
        }
        dump = app.Send("dump");
        var objects = dump["objects"]!.AsArray().OfType<JsonObject>().ToList();
        JsonObject background = objects.Single(o => (string?)o["path"] == "Background");
        Assert.Null(background["components"]![0]!["fields"]!["sprite"]);
        Assert.DoesNotContain(objects, o => (string?)o["path"] == "Vehicles/Bus/Chassis/Roof");
        Assert.Contains(objects, o => (string?)o["path"] == "Vehicles/Bus/Chassis/Body");
        Assert.Equal(120 + 3 * 42, (int)app.Send("step 0")["frame"]!);
        app.Send("quit");
        Assert.Equal(0, app.WaitForExit().exitCode);

        string log = app.Stderr;
        Assert.Equal(1, Warnings(log, "Sprites/Backgrounds/Garage"));
        Assert.Equal(1, Warnings(log, "roof.svg"));
        Assert.Equal(1, Warnings(log, "pop.ogg"));
        Assert.DoesNotContain("[error]", log, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_assets_folder_logs_an_error_and_the_game_still_runs()
    {
        using var dir = new TempDir();
        (int code, _, string stderr) = AppProcess.RunToEnd(dir.Path, "--headless", "--frames", "30", "--assets", Path.Combine(dir.Path, "nowhere"));
        Assert.Equal(0, code);
        Assert.Contains("does not exist", stderr, StringComparison.Ordinal);
        Assert.Contains("Headless run finished after 30 frames", stderr, StringComparison.Ordinal);
    }
}
