/*
 * Checks what menu buttons do when clicked, held down or left idle, and how the screenshot helper
 * hides and restores the interface. The tests build real canvas buttons, drive them through
 * simulated taps or pointer input, step frames, and then read scales, active flags or the number
 * of sparkle objects in the scene. Frame counts stand for time at 60 frames a second, so changing
 * a delay in the tested components means working out the matching counts again.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Curves;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Content;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Tests.Levels;
using LittleWheels.Game.Visuals;

namespace LittleWheels.Game.Tests.Visuals;

public class MenuButtonEffectTests
{
    private static Button MenuButton(string name, Vector2 at)
    {
        // An existing canvas is reused, so several buttons made in one test share a parent; only
        // the first call creates one.
        Canvas canvas = SceneObject.FindFirstObjectByType<Canvas>() ?? MenuContent.MakeCanvas("Canvas", 1, null);
        return MenuContent.MakeButton(name, canvas.Transform, "Sprites/UI/Minigames/CarWash", MenuContent.Middle, at, new Vector2(300f, 300f));
    }

    /// <summary>
    /// Counts live particle systems by the start of their object name, so renaming the sparkle
    /// object would make every count zero.
    /// </summary>
    private static int Sparkles() => SceneObject.FindObjectsByType<ParticleSystem>().Count(p => p.GameObject.name.StartsWith("Highlight", StringComparison.Ordinal));

    [Fact]
    public void ClicksWithinTheCooldownThrowOneSparkleAndItGoesAfterTwoSeconds()
    {
        using HeadlessHost host = TestScene.Host();
        host.Runtime.MakeCurrent();
        SharedContent.Register(host.Runtime);
        TestScene.Camera(new Vector3(0f, 0f, -10f));
        Button button = MenuButton("Game", new Vector2(300f, 0f));
        button.GameObject.AddComponent<ButtonEffect>(e => e._instantiateEffect = true);
        host.Step();

        Assert.True(host.TapUI("Game"));
        Assert.Equal(1, Sparkles());
        ParticleSystem fx = SceneObject.FindObjectsByType<ParticleSystem>().Single();
        Vector3 expected = Camera.Main!.ScreenToWorldPoint(button.Transform.Position);
        // X and Y come from converting the button's screen position through the main camera, while
        // Z is expected at 10 whatever depth the conversion returns.
        Assert.Equal(new Vector3(expected.X, expected.Y, 10f), fx.Transform.Position);

        // Fourteen frames, about 0.23 s, still fall within the cooldown, so this tap adds nothing.
        // Eighteen more bring the total to at least 32 frames, past it, and the next tap does add
        // a sparkle.
        host.Step(14);
        Assert.True(host.TapUI("Game"));
        Assert.Equal(1, Sparkles());

        host.Step(18);
        Assert.True(host.TapUI("Game"));
        Assert.Equal(2, Sparkles());

        // After 100 frames the first sparkle is over 130 frames old and gone, its life being 120
        // frames, while the second still lives. Another 40 frames take the second past two seconds
        // as well.
        host.Step(100);
        Assert.Equal(1, Sparkles());
        host.Step(40);
        Assert.Equal(0, Sparkles());
    }

    [Fact]
    public void AButtonHiddenByItsOwnClickSparklesAgainWhenTheMenuComesBack()
    {
        using HeadlessHost host = TestScene.Host();
        host.Runtime.MakeCurrent();
        SharedContent.Register(host.Runtime);
        TestScene.Camera(new Vector3(0f, 0f, -10f));
        Button button = MenuButton("Game", new Vector2(300f, 0f));
        // The click that starts a minigame closes the menu before the effect's own listener runs.
        button.onClick.AddListener(() => button.GameObject.SetActive(false));
        button.GameObject.AddComponent<ButtonEffect>(e => e._instantiateEffect = true);
        host.Step();

        Assert.True(host.TapUI("Game"));
        Assert.Equal(1, Sparkles());
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Warning);
        // About 3.3 s, longer than a sparkle lives, so the single sparkle counted at the end can
        // only come from the second tap. It also shows that the cooldown does not stay stuck
        // because the button was inactive.
        host.Step(200);
        button.GameObject.SetActive(true);
        host.Step();
        Assert.True(host.TapUI("Game"));
        Assert.Equal(1, Sparkles());
    }

    [Fact]
    public void APressedButtonShrinksToNinetyPercentOfItsRememberedScale()
    {
        using HeadlessHost host = TestScene.Host();
        host.Runtime.MakeCurrent();
        Button button = MenuButton("Game", Vector2.Zero);
        button.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        ButtonEffect effect = button.GameObject.AddComponent<ButtonEffect>(e => e._instantiateEffect = false);
        host.Step();
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), effect._startScale);

        // Changing the scale after the effect has stored 1.5 tells the two possible bases apart:
        // 90 percent of the stored scale is 1.35, of the current one 1.8. Release likewise goes
        // back to 1.5, not 2.
        button.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        host.Input.Down(new Vector2(960f, 540f));
        host.Step(5);
        Assert.Equal(1.35f, button.Transform.LocalScale.X, 4);
        Assert.Equal(1.35f, button.Transform.LocalScale.Y, 4);
        host.Input.Up(new Vector2(960f, 540f));
        host.Step();
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), button.Transform.LocalScale);
        Assert.Equal(0, Sparkles());
    }

    [Fact]
    public void ButtonsPulseOneAtATimeInOrderWithAPauseAfterEach()
    {
        using HeadlessHost host = TestScene.Host(seed: 7);
        host.Runtime.MakeCurrent();
        Button[] buttons = Enumerable.Range(0, 3).Select(i => MenuButton("Game" + i, new Vector2(-400f + 400f * i, 0f))).ToArray();
        // Swells to 1.5 and ends at 0.8, so a resting button shows that the scale is absolute.
        var curve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.5f, 1.5f), new Keyframe(1f, 0.8f));
        var holder = new SceneObject("Pulse");
        MinigameButtonAnimation pulse = holder.AddComponent<MinigameButtonAnimation>(a =>
        {
            a._buttons = buttons;
            a._duration = 1f;
            a.curve = curve;
        });

        // Runs of frames in which one button's scale changes: one run per pulse.
        var runs = new List<(int button, int first, int last)>();
        Vector3[] previous = buttons.Select(b => b.Transform.LocalScale).ToArray();
        // A pulse of 1 s and a pause of 0.5 to 2 s make a cycle of 1.5 to 3 s, so 16 s holds
        // roughly five to ten pulses. The fixed seed keeps the number the same on each run.
        for (int frame = 0; frame < 60 * 16; frame++)
        {
            host.Step();
            int[] moving = Enumerable.Range(0, 3).Where(i => buttons[i].Transform.LocalScale != previous[i]).ToArray();
            Assert.True(moving.Length <= 1, "one button pulses at a time");
            previous = buttons.Select(b => b.Transform.LocalScale).ToArray();
            if (moving.Length == 0) continue;
            // A run is extended only if the same button also moved in the frame before. If it last
            // moved in frame 10, movement in frame 11 extends the run and movement in frame 12
            // starts a new one.
            if (runs.Count > 0 && runs[^1].button == moving[0] && runs[^1].last >= frame - 1) runs[^1] = (moving[0], runs[^1].first, frame);
            else runs.Add((moving[0], frame, frame));
        }

        Assert.True(runs.Count >= 6, $"saw {runs.Count} pulses");
        for (int i = 0; i < runs.Count; i++) Assert.Equal(i % 3, runs[i].button);
        // The last run is left out because the end of the recording may cut it short.
        for (int i = 0; i + 1 < runs.Count; i++)
        {
            Assert.InRange(runs[i].last - runs[i].first + 1, 58, 62);
            // The pause of 0.5 to 2 s is 30 to 120 frames, with two frames of slack for where a
            // pulse's first and last visible changes fall.
            Assert.InRange(runs[i + 1].first - runs[i].last - 1, 30 - 2, 120 + 2);
        }
        // The last button may still be mid-pulse, so the next in order is read: it finished two
        // pulses earlier and rests at the curve's end value. A scale multiplied on each pulse
        // would have drifted to 0.64 after two.
        Assert.Equal(0.8f, buttons[(runs[^1].button + 1) % 3].Transform.LocalScale.X, 3);

        pulse.Enabled = false;
        Vector3[] frozen = buttons.Select(b => b.Transform.LocalScale).ToArray();
        // Five seconds outlast the longest pause plus a pulse, so a pulse still running or waiting
        // would show up as a changed scale.
        host.Step(300);
        Assert.Equal(frozen, buttons.Select(b => b.Transform.LocalScale).ToArray());
        Assert.InRange(pulse._delay, 0.5f, 2f);
    }

    [Fact]
    public void HidingTheInterfaceTwiceRestoresItButNotTheBackButton()
    {
        using HeadlessHost host = TestScene.Host();
        host.Runtime.MakeCurrent();
        Canvas canvas = MenuContent.MakeCanvas("Menu", 1, null);
        MainCanvas menu = canvas.GameObject.AddComponent<MainCanvas>();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var back = new SceneObject("Back");
        ScreenshotBuild shots = new SceneObject("Shots").AddComponent<ScreenshotBuild>(s =>
        {
            s.Canvas = menu;
            s.GUIShown = true;
            s.GUIToHide = new[] { a, b };
            s.BackButton = back;
        });
        host.Step();

        shots.ToggeGUI();
        Assert.False(a.ActiveSelf || b.ActiveSelf || back.ActiveSelf);
        // The second toggle reactivates only the objects listed in GUIToHide. The back button was
        // hidden by the first toggle but is not in that list, so it stays hidden.
        shots.ToggeGUI();
        Assert.True(a.ActiveSelf && b.ActiveSelf);
        Assert.False(back.ActiveSelf);
    }
}
