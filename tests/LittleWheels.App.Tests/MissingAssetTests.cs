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

public sealed class StartTests
{
    [Fact]
    public void The_game_starts_headless_and_runs_its_frames_without_errors()
    {
        using var dir = new TempDir();
        (int code, string stdout, string stderr) = AppProcess.RunToEnd(dir.Path, "--headless", "--frames", "300", "--seed", "5");
        Assert.Equal(0, code);
        Assert.Contains("Headless run finished after 300 frames", stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("[error]", stderr, StringComparison.Ordinal);
        Assert.Equal("", stdout);
    }

    [Fact]
    public void Analytics_events_reach_the_console_and_one_json_line_each_in_the_events_file()
    {
        using var dir = new TempDir();
        using var app = AppProcess.Start(dir.Path, "--headless", "--automation");
        app.Send("step 60");
        JsonArray events = app.Send("events")["events"]!.AsArray();
        Assert.Contains(events, e => (string?)e!["name"] == "game_start");
        app.Send("quit");
        Assert.Equal(0, app.WaitForExit().exitCode);

        byte[] bytes = File.ReadAllBytes(Path.Combine(dir.Path, "state", "events.jsonl"));
        Assert.NotEqual(0xEF, bytes[0]); // no byte-order mark in front of the first line
        string[] lines = System.Text.Encoding.UTF8.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(events.Select(e => e!.ToJsonString()), lines.Select(l => JsonNode.Parse(l)!.ToJsonString()));
    }

    [Fact]
    public void Broken_files_in_the_data_folder_are_logged_kept_and_the_game_starts_with_defaults()
    {
        using var dir = new TempDir();
        string config = Path.Combine(dir.Path, "config");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "preferences.json"), "{\"ints\": {\"GamesCount\": 4");
        const string userSettings = "{ \"links\": { \"privacyPolicy\": ";
        File.WriteAllText(Path.Combine(config, "settings.json"), userSettings);

        using var app = AppProcess.Start(dir.Path, "--headless", "--automation", "--scene", "demo");
        Assert.True((bool)app.Send("step 10")["ok"]!);
        Assert.Empty(app.Send("prefs")["prefs"]!["ints"]!.AsObject());
        app.Send("quit");
        Assert.Equal(0, app.WaitForExit().exitCode);

        string log = app.Stderr;
        Assert.Contains(log.Split('\n'), l => l.StartsWith("[warn] Preferences file", StringComparison.Ordinal));
        Assert.Contains(log.Split('\n'), l => l.StartsWith("[warn] Settings file", StringComparison.Ordinal) && l.Contains("not valid JSON", StringComparison.Ordinal));
        // The unreadable preferences are set aside, not lost; the user's settings file is left as it was.
        string aside = Assert.Single(Directory.GetFiles(config, "preferences.json.corrupt-*"));
        Assert.Equal("{\"ints\": {\"GamesCount\": 4", File.ReadAllText(aside));
        Assert.Equal(userSettings, File.ReadAllText(Path.Combine(config, "settings.json")));
    }
}
