using System.Text.Json.Nodes;

namespace LittleWheels.App.Tests;

public sealed class AutomationConsoleTests
{
    private static JsonObject Vehicle(JsonObject dump, string name) =>
        dump["objects"]!.AsArray().OfType<JsonObject>().Single(o => (string?)o["path"] == "Vehicles/" + name);

    private static JsonObject Component(JsonObject entry, string type) =>
        entry["components"]!.AsArray().OfType<JsonObject>().Single(c => (string?)c["type"] == type);

    private static float[] Center(JsonObject entry, string boundsKey)
    {
        JsonNode b = entry[boundsKey]!;
        return new[] { ((float)b["min"]![0]! + (float)b["max"]![0]!) / 2, ((float)b["min"]![1]! + (float)b["max"]![1]!) / 2 };
    }

    [Fact]
    public void Steps_touches_and_dumps_the_demo_scene()
    {
        using var dir = new TempDir();
        using var app = AppProcess.Start(dir.Path, "--headless", "--automation", "--scene", "demo", "--seed", "3");

        JsonObject step = app.Send("step 150");
        Assert.True((bool)step["ok"]!);
        Assert.Equal(150, (int)step["frame"]!);

        JsonObject dump = app.Send("dump");
        var vehicles = dump["objects"]!.AsArray().OfType<JsonObject>()
            .Where(o => o["components"]!.AsArray().OfType<JsonObject>().Any(c => (string?)c["type"] == "DemoVehicle")).ToList();
        Assert.Equal(3, vehicles.Count);
        JsonObject bus = Vehicle(dump, "Bus");
        Assert.Equal("Bus", (string?)Component(bus, "DemoVehicle")["fields"]!["vehicleName"]);
        float busX = (float)bus["position"]![0]!;

        // A tap on a vehicle bursts stars and reports an event.
        JsonObject truck = Vehicle(dump, "FireTruck");
        float[] body = Center(dump["objects"]!.AsArray().OfType<JsonObject>().Single(o => (string?)o["path"] == "Vehicles/FireTruck/Chassis/Body"), "spriteBounds");
        Assert.True((bool)app.Send($"touch down {body[0]} {body[1]}")["ok"]!);
        Assert.True((bool)app.Send($"touch up {body[0]} {body[1]}")["ok"]!);
        app.Send("step 2");
        dump = app.Send("dump");
        Assert.Equal(1, (int)Component(Vehicle(dump, "FireTruck"), "DemoVehicle")["fields"]!["taps"]!);
        JsonArray events = app.Send("events")["events"]!.AsArray();
        Assert.Contains(events, e => (string?)e!["name"] == "demo_vehicle_tap" && (string?)e["params"]!["vehicle"] == "FireTruck");

        // Dragging the bus moves it; it stays where it is dropped, on the floor.
        app.Send("step 60");
        dump = app.Send("dump");
        float[] busBody = Center(dump["objects"]!.AsArray().OfType<JsonObject>().Single(o => (string?)o["path"] == "Vehicles/Bus/Chassis/Body"), "spriteBounds");
        app.Send($"touch down {busBody[0]} {busBody[1]}");
        for (int i = 1; i <= 6; i++) app.Send($"touch move {busBody[0] - i * 0.5f} {busBody[1] + 1}");
        app.Send($"touch up {busBody[0] - 3} {busBody[1] + 1}");
        app.Send("step 90");
        dump = app.Send("dump");
        JsonObject moved = Vehicle(dump, "Bus");
        Assert.InRange((float)moved["position"]![0]!, busX - 3.2f, busX - 2.8f);
        Assert.Equal((float)bus["position"]![1]!, (float)moved["position"]![1]!, 3);
        Assert.Equal(truck["position"]![0]!.ToJsonString(), Vehicle(dump, "FireTruck")["position"]![0]!.ToJsonString());

        Assert.True((bool)app.Send("quit")["ok"]!);
        (int code, string rest) = app.WaitForExit();
        Assert.Equal(0, code);
        Assert.Equal("", rest);
    }

    [Fact]
    public void Bad_commands_answer_errors_and_the_console_goes_on()
    {
        using var dir = new TempDir();
        using var app = AppProcess.Start(dir.Path, "--headless", "--automation", "--scene", "demo");
        string[] bad =
        {
            "fly 3", "step", "step -1", "step 2.5", "step 99999999", "touch down 1", "touch sideways 1 2", "touch down x 2",
            "touch down NaN 2", "tap-ui", "tap-ui NoSuchButton", "dump now", "screenshot", "screenshot shot.png",
        };
        foreach (string command in bad)
        {
            JsonObject answer = app.Send(command);
            Assert.False((bool)answer["ok"]!, command);
            Assert.False(string.IsNullOrEmpty((string?)answer["error"]), command);
        }
        Assert.False(File.Exists(Path.Combine(dir.Path, "shot.png")));
        Assert.Equal(0, (int)app.Send("step 0")["frame"]!);
        Assert.Equal(1, (int)app.Send("step 1")["frame"]!);
        Assert.True((bool)app.Send("quit")["ok"]!);
        Assert.Equal(0, app.WaitForExit().exitCode);
    }

    [Fact]
    public void Tap_ui_presses_the_back_button_and_prefs_show_and_keep_the_language()
    {
        using var dir = new TempDir();
        using (var app = AppProcess.Start(dir.Path, "--headless", "--automation", "--scene", "demo", "--lang", "rus"))
        {
            app.Send("step 5");
            Assert.True((bool)app.Send("tap-ui BackButton")["ok"]!);
            JsonObject dump = app.Send("dump");
            JsonObject demo = dump["objects"]!.AsArray().OfType<JsonObject>().Single(o => (string?)o["path"] == "Demo");
            Assert.Equal(1, (int)Component(demo, "DemoController")["fields"]!["backCount"]!);
            JsonObject title = dump["objects"]!.AsArray().OfType<JsonObject>().Single(o => (string?)o["path"] == "Canvas/Title");
            Assert.Equal("Машинки", (string?)Component(title, "Text")["fields"]!["text"]);

            JsonObject prefs = app.Send("prefs");
            Assert.Equal("rus", (string?)prefs["prefs"]!["strings"]!["Language"]);
            app.Send("quit");
            Assert.Equal(0, app.WaitForExit().exitCode);
        }

        // The next run without --lang reads the stored language.
        using (var again = AppProcess.Start(dir.Path, "--headless", "--automation", "--scene", "demo"))
        {
            Assert.Equal("rus", (string?)again.Send("prefs")["prefs"]!["strings"]!["Language"]);
            again.Send("quit");
        }
        Assert.True(File.Exists(Path.Combine(dir.Path, "config", "preferences.json")));
        Assert.True(File.Exists(Path.Combine(dir.Path, "state", "littlewheels.log")));
    }

    [Fact]
    public void End_of_input_quits_and_nothing_but_answers_reaches_stdout()
    {
        using var dir = new TempDir();
        using var app = AppProcess.Start(dir.Path, "--headless", "--automation", "--scene", "demo");
        app.Send("step 3");
        (int code, string rest) = app.WaitForExit();
        Assert.Equal(0, code);
        Assert.Equal("", rest);
        // The log lines went to stderr and to the log file instead.
        Assert.Contains("[info] LittleWheels starting", app.Stderr, StringComparison.Ordinal);
        Assert.Contains("[info] LittleWheels starting", File.ReadAllText(Path.Combine(dir.Path, "state", "littlewheels.log")), StringComparison.Ordinal);
    }
}
