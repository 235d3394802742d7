using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Input;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Content;

namespace LittleWheels.Hosting;

/// <summary>The scenes a bench plays, each with the driver that plays it with touch 0 as a child would.</summary>
internal static class BenchScenes
{
    /// <summary>Plays the built scene, calling <c>step</c> for each frame, until <c>step</c> throws to stop it.</summary>
    public delegate void Driver(Action step);

    public static readonly string[] Names = { "sprites", "menu", "carwash" };

    public static Driver? Build(string scene, Runtime rt, ScriptedInput input)
    {
        switch (scene)
        {
            case "menu":
                GameContent.Launch(rt);
                return step => Menu(rt, input, step);
            case "carwash":
                // The car wash played without a finger: the tool of each step sweeps the foam pool.
                GameContent.Start(rt);
                new SceneObject("Autoplay").AddComponent<CarWashAutoplay>();
                return Idle;
            default:
                return null;
        }
    }

    private static void Idle(Action step)
    {
        while (true) step();
    }

    // Past the grown-ups' screen, then the menu's carousel swiped now one way, now the other.
    private static void Menu(Runtime rt, ScriptedInput input, Action step)
    {
        for (int i = 0; i < 600 && !TapUi(rt, input, step, "AcceptButton"); i++) step();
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
        Vector2 Px(Vector2 f) => new(f.X * screen.width, f.Y * screen.height);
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

    private static bool TapUi(Runtime rt, ScriptedInput input, Action step, string name)
    {
        rt.UI.Layout();
        foreach (Scene s in rt.Scenes.loadedScenes)
        {
            foreach (SceneObject root in s.rootObjects)
            {
                foreach (RectTransform r in root.GetComponentsInChildren<RectTransform>())
                {
                    if (r.gameObject.name != name || !r.gameObject.activeInHierarchy) continue;
                    Vector3 c = r.worldBounds.center;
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
