using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using LittleWheels.Engine;
using LittleWheels.Engine.Input;
using LittleWheels.Engine.Raylib;
using LittleWheels.Engine.Timing;
using LittleWheels.Game.Content;
using LittleWheels.Game.Core;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Levels;

namespace LittleWheels.Hosting;

/// <summary>
/// What the game costs when nobody plays, in real time through the window's own pacing: CPU of the process (all
/// threads, the software rasteriser's too) per second of wall time during play, at the menu after 10 s without a
/// touch, in a minigame waiting for a touch, and in the background, all in one run so the play figure stands beside
/// the others. The background is the window told it is away (a display without a window manager cannot minimise).
/// </summary>
internal static class QuietBench
{
    public const string Name = "quiet";
    private const double Window = 10.0;

    private sealed class Stop : Exception;

    public static int Run(Runtime rt, DesktopWindow window, ScriptedInput input)
    {
        Minigame row = Minigames.All[0];
        void Tick() => window.Tick(rt);
        void For(double seconds, Action? each = null)
        {
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed.TotalSeconds < seconds && !window.ShouldClose) (each ?? Tick)();
        }
        // One measured stretch: CPU seconds of the process over wall seconds, as a share of one core.
        double Measure(double seconds, Action? each = null)
        {
            TimeSpan cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
            long t0 = Stopwatch.GetTimestamp();
            For(seconds, each);
            double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            return (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalSeconds / Math.Max(1e-3, wall) * 100.0;
        }

        // Past the grown-ups' screen to the menu, then left alone.
        GameContent.Launch(rt);
        for (int i = 0; i < 600 && !BenchScenes.TapUi(rt, input, Tick, "AcceptButton"); i++) Tick();
        for (int i = 0; i < 1200 && rt.Scenes.ActiveScene.BuildIndex != MainScene.BuildIndex; i++) Tick();
        For(FramePacer.IdleAfter);
        double menu = Measure(Window);
        PaceMode menuMode = window.Pacer.Mode;

        // The first minigame opened as its button opens it, played by its bot.
        CarSelectionController? minigame = row.Find();
        if (minigame is null)
        {
            Log.Error($"No {row.Name} on the menu; the quiet bench stops");
            return 2;
        }
        if (SceneObject.FindFirstObjectByType<MainCanvas>() is { } canvas) canvas.LoadLevel(minigame);
        else minigame.LoadLevel();
        double play = 0;
        var clock = Stopwatch.StartNew();
        TimeSpan playCpu0 = default;
        long playT0 = 0;
        try
        {
            BenchScenes.PlayRow(rt, input, () =>
            {
                Tick();
                double t = clock.Elapsed.TotalSeconds;
                if (playT0 == 0 && t >= 2.0)
                {
                    playCpu0 = Process.GetCurrentProcess().TotalProcessorTime;
                    playT0 = Stopwatch.GetTimestamp();
                }
                if (t < 2.0 + Window) return;
                play = (Process.GetCurrentProcess().TotalProcessorTime - playCpu0).TotalSeconds / Stopwatch.GetElapsedTime(playT0).TotalSeconds * 100.0;
                throw new Stop();
            }, row);
        }
        catch (Stop)
        {
        }
        catch (Exception e)
        {
            Log.Warning($"The {row.Name} bot stopped early ({e.Message})");
        }
        // The finger lifts where it was; then nobody touches the stage.
        input.Cancel();
        For(FramePacer.IdleAfter);
        double waiting = Measure(Window);
        PaceMode waitMode = window.Pacer.Mode;

        window.AwayOverride = true;
        For(Engine.Rendering.ScreenState.BackgroundAfter + 0.5);
        double away = Measure(Window);
        PaceMode awayMode = window.Pacer.Mode;
        window.AwayOverride = null;
        // Back: the first tick draws again at the full rate.
        bool drewAtOnce = window.Tick(rt) && window.Pacer.Mode == PaceMode.Playing;

        Print($"bench quiet ({Size(window)}): CPU of the process per second of wall time, in % of one core, {Window:0} s each");
        Print(Inv($"play ({row.Name}, its bot): {play:0.0} %"));
        Print(Inv($"menu after {FramePacer.IdleAfter:0} s without a touch: {menu:0.0} % ({menuMode})"));
        Print(Inv($"{row.Name} waiting for a touch: {waiting:0.0} % ({waitMode})"));
        Print(Inv($"in the background: {away:0.0} % ({awayMode}); back at the full rate in the first tick: {(drewAtOnce ? "yes" : "no")}"));
        Print("result: " + new JsonObject
        {
            ["scene"] = Name, ["where"] = Size(window), ["playPct"] = play, ["menuIdlePct"] = menu, ["waitingPct"] = waiting, ["backgroundPct"] = away,
            ["playScene"] = row.Name.ToLowerInvariant(), ["wokeAtOnce"] = drewAtOnce,
        }.ToJsonString());
        return 0;
    }

    private static string Size(DesktopWindow window) => $"{window.ScreenSize.width}x{window.ScreenSize.height}";

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private static void Print(string line) => Console.Out.WriteLine(line);
}
