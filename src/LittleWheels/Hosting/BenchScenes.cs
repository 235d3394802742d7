using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Input;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Services;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Bots;
using LittleWheels.Game.Content;
using LittleWheels.Game.Core;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Hosting;

/// <summary>The scenes a bench plays, each with the driver that plays it with touch 0 as a child would.</summary>
internal static class BenchScenes
{
    /// <summary>Plays the built scene, calling <c>step</c> for each frame, until <c>step</c> throws to stop it.</summary>
    public delegate void Driver(Action step);

    /// <summary>"sprites", "menu", then one bench per row of the minigame table, by its name in lower case.</summary>
    public static readonly string[] Names =
        new[] { "sprites", "menu" }.Concat(Minigames.All.Select(m => m.Name.ToLowerInvariant())).ToArray();

    public static Driver? Build(string scene, Runtime rt, ScriptedInput input)
    {
        if (scene == "menu")
        {
            GameContent.Launch(rt);
            return step => Menu(rt, input, step);
        }
        Minigame? row = Minigames.All.FirstOrDefault(m => m.Name.ToLowerInvariant() == scene);
        if (row is null) return null;
        // The main scene as the loading screen leaves it (preloads read), then the minigame as its button opens it.
        GameContent.Register(rt);
        foreach (string path in GameContent.MainPreloads()) rt.Resources.Preload(path);
        rt.Scenes.LoadScene(MainScene.BuildIndex);
        CarSelectionController? minigame = row.Find();
        if (minigame is null) return null;
        if (SceneObject.FindFirstObjectByType<MainCanvas>() is { } menu) menu.LoadLevel(minigame);
        else minigame.LoadLevel();
        return step => PlayRow(rt, input, step, row);
    }

    // The row's bot finishes one vehicle after another, each waited for as a child would wait for it.
    internal static void PlayRow(Runtime rt, ScriptedInput input, Action step, Minigame row)
    {
        var finger = new BotFinger(rt, input, n =>
        {
            for (int i = 0; i < n; i++) step();
        });
        BaseStageController stage = row.Stage() ?? throw new InvalidOperationException($"{row.Name} has no stage");
        IMinigameBot bot = row.Bot(finger, stage);
        // A turn ends with its "level_finish", whether the stage brings one vehicle or a whole scene of them.
        while (true)
        {
            // Bots finish a vehicle from wherever the stage stands, riding in included.
            int finished = Finished(rt);
            bot.FinishVehicle();
            finger.StepUntil(() => Finished(rt) > finished, 1800, "the vehicle to be finished");
        }
    }

    private static int Finished(Runtime rt) =>
        rt.Services.Analytics is RecordingAnalytics a ? a.Events.Count(e => e.Name == "level_finish") : 0;

    private static void Idle(Action step)
    {
        while (true) step();
    }

    // Past the grown-ups' screen, then the menu's carousel swiped now one way, now the other.
    private static void Menu(Runtime rt, ScriptedInput input, Action step)
    {
        for (int i = 0; i < 600 && !TapUi(rt, input, step, "AcceptButton"); i++) step();
        // The loading screen: the menu takes touches once the main scene is in.
        int frames = 0;
        for (; frames < 1200 && rt.Scenes.ActiveScene.BuildIndex != MainScene.BuildIndex; frames++) step();
        using (var self = System.Diagnostics.Process.GetCurrentProcess())
        {
            double ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
            Console.Out.WriteLine(FormattableString.Invariant($"menu interactive: {ms:0} ms from process start, after {frames} frames of loading"));
        }
        for (int i = 0; i < 120; i++) step();
        var from = new Vector2(0.7f, 0.5f);
        var to = new Vector2(0.3f, 0.5f);
        while (true)
        {
            Swipe(rt, input, step, from, to);
            for (int i = 0; i < 180; i++) step();
            Swipe(rt, input, step, to, from);
            for (int i = 0; i < 180; i++) step();
        }
    }

    // A swipe across the screen, given in fractions of its width and height.
    private static void Swipe(Runtime rt, ScriptedInput input, Action step, Vector2 from, Vector2 to)
    {
        ScreenState screen = ScreenState.Of(rt);
        Vector2 Px(Vector2 f) => new(f.X * screen.Width, f.Y * screen.Height);
        input.Down(Px(from));
        step();
        for (int k = 1; k <= 12; k++)
        {
            input.Move(Px(Vector2.Lerp(from, to, k / 12f)));
            step();
        }
        input.Up(Px(to));
        step();
    }

    internal static bool TapUi(Runtime rt, ScriptedInput input, Action step, string name)
    {
        rt.UI.Layout();
        foreach (Scene s in rt.Scenes.LoadedScenes)
        {
            foreach (SceneObject root in s.RootObjects)
            {
                foreach (RectTransform r in root.GetComponentsInChildren<RectTransform>())
                {
                    if (r.GameObject.name != name || !r.GameObject.ActiveInHierarchy) continue;
                    Vector3 c = r.WorldBounds.Center;
                    input.Down(new Vector2(c.X, c.Y));
                    step();
                    input.Up(new Vector2(c.X, c.Y));
                    step();
                    return true;
                }
            }
        }
        return false;
    }
}
