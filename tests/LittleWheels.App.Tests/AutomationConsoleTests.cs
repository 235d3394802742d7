/*
 * Runs the game as a separate process and plays it through its automation console: a test sends
 * one text command at a time and reads one JSON answer. The helpers pick objects and components
 * out of a dump, and AcceptConsent brings a fresh start to the menu. Order matters, because a tap
 * or touch shows its effect only after later frames have been stepped. Each test has its own
 * temporary folder, so saved preferences pass between runs only where one test starts the game
 * twice on the same folder.
 */
using System.Text.Json.Nodes;
using LittleWheels.Game.Content;

namespace LittleWheels.App.Tests;

public sealed class AutomationConsoleTests
{
    private static JsonObject[] Objects(JsonObject dump) => dump["objects"]!.AsArray().OfType<JsonObject>().ToArray();

    /// <summary>
    /// The path end has to fit exactly one listed object, since Single throws on none and on two.
    /// Give enough of the path to tell apart objects that share a name.
    /// </summary>
    private static JsonObject Object(JsonObject dump, string pathEnd) =>
        Objects(dump).Single(o => ((string?)o["path"])!.EndsWith(pathEnd, StringComparison.Ordinal));

    /// <summary>
    /// Throws if the object has no component of that type, or more than one.
    /// </summary>
    private static JsonObject Component(JsonObject entry, string type) =>
        entry["components"]!.AsArray().OfType<JsonObject>().Single(c => (string?)c["type"] == type);

    private static float X(JsonObject entry) => (float)entry["position"]![0]!;

    /// <summary>Through the consent screen to the menu, as a first start does.</summary>
    private static void AcceptConsent(AppProcess app)
    {
        // The button has to be on screen before it can be tapped, hence the 60 frames first; the
        // 200 after it give the menu time to open.
        app.Send("step 60");
        Assert.True((bool)app.Send("tap-ui AcceptButton")["ok"]!);
        app.Send("step 200");
    }

    [Fact]
    public void Steps_touches_and_dumps_the_game_from_the_consent_screen_into_a_minigame()
    {
        using var dir = new TempDir();
        using var app = AppProcess.Start(dir.Path, "--headless", "--automation", "--seed", "3");

        JsonObject step = app.Send("step 60");
        Assert.True((bool)step["ok"]!);
        // The answer carries the running frame count, so 60 here also shows that a new process
        // starts from 0.
        Assert.Equal(60, (int)step["frame"]!);
        Assert.Contains(Objects(app.Send("dump")), o => (string?)o["path"] == "Consent/Window/AcceptButton");

        AcceptConsent(app);
        JsonObject[] menu = Objects(app.Send("dump"));
        // The names come from the game's own list, so a minigame without a menu button fails here.
        // The leading slash makes the whole last name match, not just its ending.
        foreach (Minigame m in Minigames.All)
            Assert.Contains(menu, o => ((string?)o["path"])!.EndsWith("/" + m.ButtonName, StringComparison.Ordinal));

        Assert.True((bool)app.Send("tap-ui CarWashButton")["ok"]!);
        app.Send("step 240");
        JsonArray events = app.Send("events")["events"]!.AsArray();
        Assert.Contains(events, e => (string?)e!["name"] == "level_start" && (string?)e["params"]!["level_name"] == "CarWash");

        // The foam gun follows the finger while it is held, and goes back to its stand when let go.
        JsonObject gun = Object(app.Send("dump"), "CarWashStage(Clone)/FoamGun");
        // The resting place is kept, both as the start of the drag and to compare with once the
        // gun is let go.
        float gunX = X(gun), gunY = (float)gun["position"]![1]!;
        Assert.True((bool)app.Send($"touch down {gunX} {gunY}")["ok"]!);
        // Six moves of 0.5 put the finger 3 units to the right. No frame runs between them; the
        // two steps below let the game take them in.
        for (int i = 1; i <= 6; i++) app.Send($"touch move {gunX + i * 0.5f} {gunY}");
        app.Send("step 2");
        JsonObject held = Object(app.Send("dump"), "CarWashStage(Clone)/FoamGun");
        Assert.True((bool)Component(held, "CarTool")["fields"]!["IsDragging"]!);
        // The finger is at gunX + 3, and the gun may be 0.2 off to either side.
        Assert.InRange(X(held), gunX + 2.8f, gunX + 3.2f);
        app.Send($"touch up {gunX + 3} {gunY}");
        // The way back takes time, so 90 frames pass before the position is compared, to two
        // decimals.
        app.Send("step 90");
        JsonObject back = Object(app.Send("dump"), "CarWashStage(Clone)/FoamGun");
        Assert.False((bool)Component(back, "CarTool")["fields"]!["IsDragging"]!);
        Assert.Equal(gunX, X(back), 2);

        Assert.True((bool)app.Send("quit")["ok"]!);
        (int code, string rest) = app.WaitForExit();
        Assert.Equal(0, code);
        // What is left on stdout after the answers already read: it must be nothing.
        Assert.Equal("", rest);
    }

    [Fact]
    public void Wait_plays_on_bot_finishes_a_vehicle_and_sounds_and_a_subtree_say_what_happened()
    {
        using var dir = new TempDir();
        using var app = AppProcess.Start(dir.Path, "--headless", "--automation", "--seed", "3");
        AcceptConsent(app);
        JsonArray sounds = app.Send("sounds")["sounds"]!.AsArray();
        // Single also proves that the greeting was played just once on the way to the menu.
        JsonObject welcome = sounds.OfType<JsonObject>().Single(s => (string?)s["clip"] == "Hi, what are we going to play today");
        Assert.EndsWith(".ogg", (string?)welcome["file"]);
        // A time counted from the start of the process would be far too small to pass.
        Assert.True((double)welcome["at"]! > 1.7e9, "a wall clock in Unix seconds");
        // No frame runs between the two reads, so the first one must have emptied the list.
        Assert.Empty(app.Send("sounds")["sounds"]!.AsArray());

        // Stepping by 0 reads the frame count without moving the game on. Half a second of waiting
        // then adds 30 frames, at 60 to the second.
        int frame = (int)app.Send("step 0")["frame"]!;
        Assert.Equal(frame + 30, (int)app.Send("wait 0.5")["frame"]!);
        JsonObject[] menu = Objects(app.Send("dump MainCanvas/MainMenuPanel"));
        // The named object comes first, followed by what lies under it.
        Assert.Equal("MainCanvas/MainMenuPanel", (string?)menu[0]["path"]);
        Assert.All(menu, o => Assert.StartsWith("MainCanvas/MainMenuPanel", (string?)o["path"]));
        // An unknown path gives an empty list of objects, not an answer without one.
        Assert.Empty(Objects(app.Send("dump MainCanvas/NoSuchPanel")));

        Assert.True((bool)app.Send("tap-ui CarWashButton")["ok"]!);
        // No step is needed after the tap: the bot's answer comes when the level has been played,
        // and names the minigame.
        JsonObject done = app.Send("bot");
        Assert.True((bool)done["ok"]!, done.ToJsonString());
        Assert.Equal("CarWash", (string?)done["minigame"]);
        Assert.Contains(app.Send("events")["events"]!.AsArray().OfType<JsonObject>(), e => (string?)e["name"] == "level_finish");
        Assert.True((bool)app.Send("quit")["ok"]!);
    }

    [Fact]
    public void Bad_commands_answer_errors_and_the_console_goes_on()
    {
        using var dir = new TempDir();
        using var app = AppProcess.Start(dir.Path, "--headless", "--automation");
        // Unknown commands, missing, negative, fractional, huge or unreadable numbers, and
        // commands that don't fit the moment: the bot has no minigame open, and a headless run has
        // no picture to save. NaN has its own case because it can be parsed as a number.
        string[] bad =
        {
            "fly 3", "step", "step -1", "step 2.5", "step 99999999", "touch down 1", "touch sideways 1 2", "touch down x 2",
            "touch down NaN 2", "tap-ui", "tap-ui NoSuchButton", "memory now",
            "wait", "wait -1", "wait x", "wait 99999", "sounds now", "bot", "screenshot", "screenshot shot.png",
        };
        foreach (string command in bad)
        {
            JsonObject answer = app.Send(command);
            Assert.False((bool)answer["ok"]!, command);
            Assert.False(string.IsNullOrEmpty((string?)answer["error"]), command);
        }
        // The refused screenshot must not leave a file behind.
        Assert.False(File.Exists(Path.Combine(dir.Path, "shot.png")));
        // Still frame 0, so none of the refused commands moved the game on, not even the bad steps
        // and waits.
        Assert.Equal(0, (int)app.Send("step 0")["frame"]!);
        Assert.Equal(1, (int)app.Send("step 1")["frame"]!);
        // Headless there is no texture to count, but the managed heap is there.
        JsonObject memory = app.Send("memory")["memory"]!.AsObject();
        Assert.True((double)memory["managedAllocatedMiB"]! > 0);
        Assert.False(memory.ContainsKey("textureMiB"));
        Assert.True((bool)app.Send("quit")["ok"]!);
        Assert.Equal(0, app.WaitForExit().exitCode);
    }

    [Fact]
    public void Tap_ui_presses_the_back_button_and_prefs_show_and_keep_the_language()
    {
        using var dir = new TempDir();
        // The inner block ends this process before the second one starts on the same folder.
        using (var app = AppProcess.Start(dir.Path, "--headless", "--automation", "--lang", "rus"))
        {
            AcceptConsent(app);
            JsonObject label = Object(app.Send("dump"), "MainMenuPanel/LanguageLabel");
            Assert.Equal("RUS", (string?)Component(label, "Text")["fields"]!["text"]);

            Assert.True((bool)app.Send("tap-ui RefuelButton")["ok"]!);
            app.Send("step 60");
            // A dump lists active objects only, so a missing panel means that the menu is closed.
            Assert.DoesNotContain(Objects(app.Send("dump")), o => (string?)o["path"] == "MainCanvas/MainMenuPanel");
            Assert.True((bool)app.Send("tap-ui PauseLeft")["ok"]!);
            app.Send("step 60");
            Assert.Contains(Objects(app.Send("dump")), o => (string?)o["path"] == "MainCanvas/MainMenuPanel");
            // Closed windows keep their objects with the canvas off: a press there would hit the menu under them.
            foreach (string hidden in new[] { "GateCloseButton", "CloseButton", "RateUsCloseButton" })
                Assert.False((bool)app.Send("tap-ui " + hidden)["ok"]!, hidden);
            // Going back to the menu ends the level too, with the result "leave". Last takes the
            // newest such event.
            JsonObject leave = app.Send("events")["events"]!.AsArray().OfType<JsonObject>().Last(e => (string?)e["name"] == "level_finish");
            Assert.Equal("leave", (string?)leave["params"]!["result"]);
            Assert.Equal("Refuel", (string?)leave["params"]!["level_name"]);

            JsonObject prefs = app.Send("prefs");
            Assert.Equal("rus", (string?)prefs["prefs"]!["strings"]!["Language"]);
            app.Send("quit");
            Assert.Equal(0, app.WaitForExit().exitCode);
        }

        // The next run without --lang reads the stored language.
        using (var again = AppProcess.Start(dir.Path, "--headless", "--automation"))
        {
            // Preferences are loaded at startup, so no step and no consent are needed to read
            // them.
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
        using var app = AppProcess.Start(dir.Path, "--headless", "--automation");
        // No quit is sent in this test, so the exit code 0 below has to come from the input
        // ending.
        app.Send("step 3");
        (int code, string rest) = app.WaitForExit();
        Assert.Equal(0, code);
        Assert.Equal("", rest);
        // The log lines went to stderr and to the log file instead.
        Assert.Contains("[info] LittleWheels starting", app.Stderr, StringComparison.Ordinal);
        Assert.Contains("[info] LittleWheels starting", File.ReadAllText(Path.Combine(dir.Path, "state", "littlewheels.log")), StringComparison.Ordinal);
    }
}
