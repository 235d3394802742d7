/*
 * Drives a running game by text commands: Handle takes one line, Run splits it on white space and
 * chooses the action by its first word, and the JsonObject that comes back is written out as a
 * string. The actions reach the game through the IAutomationHost, which supplies the runtime, the
 * input and the frame stepping. Touch and TapUi put input in and then step frames, so that the
 * game has met it before the next command. Successful answers are built by Ok after the action has
 * run, so their frame and time tell where the game stands afterwards. The quit command does no
 * more than set QuitRequested, so whoever calls Handle has to read that flag to stop.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Services;
using LittleWheels.Engine.Storage;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Bots;
using LittleWheels.Game.Content;

namespace LittleWheels.Hosting;

/// <summary>
/// Line commands in, one JSON line out each. Unknown or malformed commands answer an error and the console goes on.
/// </summary>
internal sealed class AutomationConsole
{
    /// <summary>
    /// Inclusive limit for the N of step; a larger count gets the usage error before a frame is
    /// stepped.
    /// </summary>
    public const int MaxStep = 1_000_000;
    public const double MaxWait = 3600;

    private static readonly System.Text.Json.JsonSerializerOptions JsonOut = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly IAutomationHost _host;

    public AutomationConsole(IAutomationHost host) => _host = host;

    public bool QuitRequested { get; private set; }

    public string Handle(string line)
    {
        JsonObject answer;
        try
        {
            answer = Run(line.Trim());
        }
        catch (Exception e)
        {
            // An exception thrown while a command runs also ends up here, with the full details in
            // the log and the type and message in the answer. What the command did before the
            // throw is not undone.
            Log.Exception(e, $"Automation command '{line}'");
            answer = Error($"{e.GetType().Name}: {e.Message}");
        }
        return answer.ToJsonString(JsonOut);
    }

    private JsonObject Run(string line)
    {
        // Must come before words[0] is read: an empty line splits into no words. After the trim, a
        // line that isn't empty has at least one.
        if (line.Length == 0) return Error("empty command");
        string[] words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        // Taken from the line and not from words, so names and paths keep their inner spaces:
        // "tap-ui Big Button" gives "Big Button".
        string rest = line.Length > words[0].Length ? line[words[0].Length..].Trim() : "";
        Runtime rt = _host.Runtime;
        switch (words[0])
        {
            case "step":
            {
                if (words.Length != 2 || !int.TryParse(words[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 0 || n > MaxStep)
                {
                    return Error($"usage: step N (N from 0 to {MaxStep})");
                }
                _host.StepFrames(n);
                return Ok();
            }
            case "touch":
                return Touch(words);
            case "tap-ui":
                return TapUi(rest);
            case "dump":
                // With a path, only that object and what is under it: cheap enough to ask every frame.
                return Ok("objects", rest.Length == 0 ? SceneDump.Dump(rt) : SceneDump.Dump(rt, rest));
            case "wait":
            {
                // NaN parses as a double and fails every comparison, so !(s >= 0) rejects it where
                // s < 0 would let it through. Infinity is stopped by the MaxWait test.
                if (words.Length != 2 || !double.TryParse(words[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !(s >= 0) || s > MaxWait)
                {
                    return Error($"usage: wait SECONDS (0 to {MaxWait})");
                }
                _host.Wait(s);
                return Ok();
            }
            case "bot":
                if (words.Length != 1) return Error("usage: bot");
                return Bot(rt);
            case "sounds":
                if (words.Length != 1) return Error("usage: sounds");
                return Ok("sounds", Sounds(rt));
            case "events":
            {
                var list = new JsonArray();
                // With another analytics service the answer is still ok, with an empty list.
                // Events are parsed back from their JSON line so that they nest as objects, not as
                // quoted strings. Asking doesn't clear the recording, so earlier events come
                // again.
                if (rt.Services.Analytics is RecordingAnalytics ra)
                {
                    foreach (RecordedEvent e in ra.Events) list.Add(JsonNode.Parse(RecordingAnalytics.ToJsonLine(e)));
                }
                return Ok("events", list);
            }
            case "memory":
                if (words.Length != 1) return Error("usage: memory");
                return Ok("memory", Memory());
            case "prefs":
                return Ok("prefs", Prefs(rt.Prefs.Snapshot()));
            case "screenshot":
            {
                if (rest.Length == 0) return Error("usage: screenshot FILE");
                // A null result means success; otherwise it is the text of the error.
                string? err = _host.Screenshot(rest);
                if (err is not null) return Error(err);
                JsonObject ok = Ok();
                // The full path tells the caller where the file is, whatever the working directory
                // of this process.
                ok["path"] = Path.GetFullPath(rest);
                return ok;
            }
            case "quit":
                QuitRequested = true;
                return Ok();
            default:
                return Error($"unknown command '{words[0]}' (step, wait, touch, tap-ui, bot, dump, events, sounds, prefs, memory, screenshot, quit)");
        }
    }

    /// <summary>
    /// Checks the numbers first, since TryParse also accepts "NaN" and "Infinity". A valid touch
    /// costs one frame, so down, move, move, up takes four; a wrong verb returns before the step
    /// and no frame passes.
    /// </summary>
    private JsonObject Touch(string[] w)
    {
        if (w.Length != 4 ||
            !float.TryParse(w[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) ||
            !float.TryParse(w[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) ||
            !float.IsFinite(x) || !float.IsFinite(y))
        {
            return Error("usage: touch down|move|up X Y (world units)");
        }
        var p = new Vector2(x, y);
        switch (w[1])
        {
            case "down": _host.Input.DownWorld(p); break;
            case "move": _host.Input.MoveWorld(p); break;
            case "up": _host.Input.UpWorld(p); break;
            default: return Error("usage: touch down|move|up X Y (world units)");
        }
        _host.StepFrames(1);
        return Ok();
    }

    private JsonObject TapUi(string name)
    {
        if (name.Length == 0) return Error("usage: tap-ui NAME");
        Runtime rt = _host.Runtime;
        // Layout runs first so that the bounds read below match the current state of the UI.
        rt.UI.Layout();
        RectTransform? target = FindUi(rt, name);
        if (target is null) return Error($"no UI element on screen named '{name}'");
        Vector3 c = target.WorldBounds.Center;
        var at = new Vector2(c.X, c.Y);
        _host.Input.Down(at);
        // Press and release fall in separate frames, so the game sees the finger down before it
        // sees it lifted. A tap therefore moves the game on by two frames.
        _host.StepFrames(1);
        _host.Input.Up(at);
        _host.StepFrames(1);
        JsonObject ok = Ok();
        ok["at"] = new JsonArray(MathF.Round(at.X, 1), MathF.Round(at.Y, 1));
        return ok;
    }

    /// <summary>
    /// The first match in scene, root and child order wins, so of several elements with one name an
    /// inactive or hidden one is passed over in favour of a later visible one. Null means none
    /// qualifies.
    /// </summary>
    private static RectTransform? FindUi(Runtime rt, string name)
    {
        foreach (Scene s in rt.Scenes.LoadedScenes)
        {
            foreach (SceneObject root in s.RootObjects)
            {
                foreach (RectTransform r in root.GetComponentsInChildren<RectTransform>())
                {
                    if (r.GameObject.name == name && r.GameObject.ActiveInHierarchy && Shown(r)) return r;
                }
            }
        }
        return null;
    }

    // A closed window keeps its objects active with its canvas off; a press there would land on what is under it.
    private static bool Shown(RectTransform r)
    {
        // Climbs from the element itself to the root; one disabled Canvas on the way is enough to
        // hide it. Objects without a Canvas don't match the pattern and are passed over.
        for (Transform? t = r.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { Enabled: false }) return false;
        }
        return true;
    }

    // Where the process's memory is: the managed heap, the C heap (texture pixels of a software renderer), textures.
    private JsonObject Memory()
    {
        // A double, so the divisions below keep their fractions: 1,572,864 bytes gives 1.5.
        const double MiB = 1024 * 1024;
        GCMemoryInfo gc = GC.GetGCMemoryInfo();
        var o = new JsonObject
        {
            ["managedAllocatedMiB"] = Math.Round(GC.GetTotalMemory(false) / MiB, 1),
            // These three as the last collection left them (none before the first).
            ["managedHeapMiB"] = Math.Round(gc.HeapSizeBytes / MiB, 1),
            ["managedCommittedMiB"] = Math.Round(gc.TotalCommittedBytes / MiB, 1),
            ["managedFragmentedMiB"] = Math.Round(gc.FragmentedBytes / MiB, 1),
            ["gen2Collections"] = GC.CollectionCount(2),
        };
        var gens = new JsonArray();
        foreach (GCGenerationInfo g in gc.GenerationInfo) gens.Add(Math.Round(g.SizeAfterBytes / MiB, 1));
        o["generationsMiB"] = gens;
        // The native and texture keys appear only when the figures can be had, so a reader must
        // test for them.
        if (LittleWheels.Engine.Raylib.NativeHeap.Usage() is { } heap)
        {
            o["nativeUsedMiB"] = Math.Round(heap.used / MiB, 1);
            o["nativeFreeMiB"] = Math.Round(heap.free / MiB, 1);
        }
        if (_host.Textures is { } t)
        {
            o["textureMiB"] = Math.Round(t.bytes / MiB, 1);
            o["textures"] = t.count;
        }
        return o;
    }

    // The open minigame's bot finishes its vehicle, in played time: a window runs it at 60 frames a second.
    private JsonObject Bot(Runtime rt)
    {
        Minigame? row = Minigames.All.FirstOrDefault(m => m.Stage() is { IsActiveAndEnabled: true });
        if (row is null) return Error("no minigame is open");
        var finger = new BotFinger(rt, _host.Input, _host.PlayFrames);
        int Finished() => rt.Services.Analytics is RecordingAnalytics a ? a.Events.Count(e => e.Name == "level_finish") : 0;
        // Counted before the bot starts, so that a vehicle finished earlier can't satisfy the wait
        // below; the count has to rise above this value.
        int before = Finished();
        row.Bot(finger, row.Stage()!).FinishVehicle();
        finger.StepUntil(() => Finished() > before, 1800, "the vehicle to be finished");
        JsonObject ok = Ok();
        ok["minigame"] = row.Name;
        return ok;
    }

    // The sounds started since the last ask, each with the wall clock (Unix seconds) and game time of its start.
    private static JsonArray Sounds(Runtime rt)
    {
        var list = new JsonArray();
        foreach (LittleWheels.Engine.Audio.AudioStart s in rt.Audio.TakeHistory())
        {
            list.Add(new JsonObject
            {
                ["clip"] = s.Clip,
                ["file"] = s.File,
                ["source"] = s.Source,
                ["at"] = Math.Round(s.UnixSeconds, 4),
                ["time"] = Math.Round(s.GameTime, 4),
                ["volume"] = Math.Round(s.Volume, 4),
                ["loop"] = s.Loop,
                ["length"] = Math.Round(s.Length, 3),
            });
        }
        return list;
    }

    /// <summary>
    /// Keys are sorted by ordinal value, so two answers can be compared as text whatever the locale
    /// or the order of the store.
    /// </summary>
    private static JsonObject Prefs(PreferenceData d)
    {
        var ints = new JsonObject();
        foreach (var kv in d.Ints.OrderBy(k => k.Key, StringComparer.Ordinal)) ints[kv.Key] = kv.Value;
        var floats = new JsonObject();
        foreach (var kv in d.Floats.OrderBy(k => k.Key, StringComparer.Ordinal)) floats[kv.Key] = kv.Value;
        var strings = new JsonObject();
        foreach (var kv in d.Strings.OrderBy(k => k.Key, StringComparer.Ordinal)) strings[kv.Key] = kv.Value;
        return new JsonObject { ["ints"] = ints, ["floats"] = floats, ["strings"] = strings };
    }

    /// <summary>
    /// A key with a null value is still written, as null. The value must not already belong to
    /// another JSON tree, since a JsonNode can have one parent.
    /// </summary>
    private JsonObject Ok(string? key = null, JsonNode? value = null)
    {
        Runtime rt = _host.Runtime;
        var o = new JsonObject { ["ok"] = true, ["frame"] = rt.Time.FrameCount, ["time"] = Math.Round(rt.Time.Elapsed, 4) };
        if (key is not null) o[key] = value;
        return o;
    }

    /// <summary>
    /// Carries no frame or time, unlike Ok, so check "ok" before reading those.
    /// </summary>
    private static JsonObject Error(string message) => new() { ["ok"] = false, ["error"] = message };
}
