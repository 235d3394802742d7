/*
 * Turns the command line into an AppOptions and hands it to App.Run. The options are declared
 * first, with their validators and allowed values, then gathered in the root command, whose action
 * copies the parsed values over. Nothing runs until the last line parses the arguments and invokes
 * that action; a parse or validation error is reported instead and the game does not start.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using LittleWheels.Hosting;

// Started before the options are built, so the time App.Run receives includes the command-line
// work.
var sinceStart = Stopwatch.StartNew();

var dataDir = new Option<string?>("--data-dir") { Description = "Keep preferences, logs and caches in this folder", HelpName = "DIR" };
var lang = new Option<string?>("--lang") { Description = "Start in this voice language (eng or rus)" };
lang.AcceptOnlyFromAmong("eng", "rus");
var seed = new Option<int?>("--seed") { Description = "Seed every random generator, for reproducible runs", HelpName = "N" };
var headless = new Option<bool>("--headless") { Description = "Run without a window or sound device" };
var frames = new Option<int?>("--frames") { Description = "Stop after N frames", HelpName = "N" };
frames.Validators.Add(r =>
{
    // An omitted option is null, which does not match the pattern and passes; 0 and negative
    // counts are refused.
    if (r.GetValue(frames) is < 1) r.AddError("--frames must be at least 1");
});
var fixedDt = new Option<float?>("--fixed-dt") { Description = "Step game time by S seconds per frame (headless default 1/60)", HelpName = "S" };
fixedDt.Validators.Add(r =>
{
    // NaN would slip through both comparisons, since each is false for it, so finiteness is tested
    // first. Exactly 1 is allowed.
    if (r.GetValue(fixedDt) is { } v && (!float.IsFinite(v) || v <= 0f || v > 1f)) r.AddError("--fixed-dt must be above 0 and at most 1 second");
});
var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the last frame (window mode)", HelpName = "FILE" };
var automation = new Option<bool>("--automation") { Description = "Read line commands on standard input, answer one JSON line each" };
var bench = new Option<string?>("--bench") { Description = "Play a scene by its bot and print frame times, bytes, collections and memory (every minigame, menu, sprites; all writes docs/PERFORMANCE.md)", HelpName = "SCENE" };
bench.AcceptOnlyFromAmong(Bench.Scenes);
var scene = new Option<string>("--scene") { Description = "Open the game from its start-up screen or straight into the car wash (game, carwash)", DefaultValueFactory = _ => "game" };
scene.AcceptOnlyFromAmong("game", "carwash");
var kiosk = new Option<bool>("--kiosk") { Description = "Keep a child inside: fullscreen, and quitting only through the grown-ups' gate" };
var assets = new Option<string?>("--assets") { Description = "Use this assets folder instead of the one beside the game", HelpName = "DIR" };

var root = new RootCommand("Little Wheels: a touch game about vehicles for children of two to six")
{
    dataDir, lang, seed, headless, frames, fixedDt, screenshot, automation, bench, scene, assets, kiosk,
};
root.SetAction(parse => App.Run(new AppOptions
{
    DataDir = parse.GetValue(dataDir),
    Language = parse.GetValue(lang),
    Seed = parse.GetValue(seed),
    Headless = parse.GetValue(headless),
    Frames = parse.GetValue(frames),
    FixedDt = parse.GetValue(fixedDt),
    Screenshot = parse.GetValue(screenshot),
    Automation = parse.GetValue(automation),
    Bench = parse.GetValue(bench),
    AssetsDir = parse.GetValue(assets),
    Scene = parse.GetValue(scene) ?? "game",
    Kiosk = parse.GetValue(kiosk),
}, sinceStart));

// Must come before the parse: from here on, threads that have not set a culture of their own read
// and write numbers with a decimal point, whatever the system's language.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
return root.Parse(args).Invoke();
