/*
 * Checks the host that runs a game with no window: scripted touches, a clock moved by hand, and no
 * network unless one is wired. Each test makes its own host and reads the result through
 * host.Runtime or a component. Time passes only when a test steps frames, drags or advances the
 * clock.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Input;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Services;

namespace LittleWheels.Engine.Tests;

public class HeadlessHostTests
{
    // Follows touch 0 as a draggable does: world point of the touch while it is down.
    internal sealed class Follower : Component
    {
        public readonly List<TouchPhase> Phases = new();
        protected internal override void Update()
        {
            // GetTouch throws when there is no such touch, so the count is checked first.
            if (Input.Input.TouchCount == 0) return;
            Touch t = Input.Input.GetTouch(0);
            Phases.Add(t.Phase);
            Vector3 w = Camera.Main!.ScreenToWorldPoint(new Vector3(t.Position, 0));
            // Only x and y are taken from the camera's answer; z stays 0, in the plane of the
            // pieces.
            Transform.Position = new Vector3(w.X, w.Y, 0);
        }
    }

    [Fact]
    public void Scripted_drag_in_world_units_moves_a_follower_and_clocks_advance_together()
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().orthographicSize = 8f;
        cam.Transform.Position = new Vector3(2, 1, -10);
        Follower f = new SceneObject("piece").AddComponent<Follower>();
        host.Step();

        // Drag steps the frames itself, so the follower has already seen the whole touch on
        // return. The camera is off the origin, so a drag that ignored its position would miss the
        // target.
        host.Drag(new Vector2(-3, 0), new Vector2(4, 2.5f), steps: 4);
        Assert.Equal(4f, f.Transform.Position.X, 2);
        Assert.Equal(2.5f, f.Transform.Position.Y, 2);
        Assert.Equal(TouchPhase.Began, f.Phases[0]);
        Assert.Equal(TouchPhase.Ended, f.Phases[^1]);
        Assert.Contains(TouchPhase.Moved, f.Phases);

        double before = host.Runtime.Time.RealtimeSinceStartup;
        DateTime wall = host.Clock.UtcNow;
        host.Step(60);
        Assert.Equal(before + 1.0, host.Runtime.Time.RealtimeSinceStartup, 3);
        Assert.Equal(1.0, (host.Clock.UtcNow - wall).TotalSeconds, 3);
        host.Clock.Advance(25 * 3600); // a day later, as a returning player
        // Strictly more than 25 hours, because wall was read before the 60 frames added their
        // second.
        Assert.True(host.Runtime.Time.UtcNow - wall > TimeSpan.FromHours(25));
    }

    [Fact]
    public void Step_until_gives_up_and_says_what_it_waited_for()
    {
        using var host = new HeadlessHost();
        var e = Assert.Throws<TimeoutException>(() => host.StepUntil(() => false, 10, "the vehicle to arrive"));
        Assert.Contains("the vehicle to arrive", e.Message, StringComparison.Ordinal);
        // The limit counts frames: exactly 10 are run before it throws.
        Assert.Equal(10, host.Runtime.Time.FrameCount);
    }

    [Fact]
    public void A_runtime_reaches_no_network_until_its_host_wires_web_requests()
    {
        using var host = new HeadlessHost();
        Assert.IsNotType<HttpWebRequests>(host.Runtime.Services.Web);
        WebResponse r = host.Runtime.Services.Web.Get("http://127.0.0.1:9/events/?id=x");
        // The answer is complete at once, with an error and without a frame stepped, so a caller
        // waiting on IsDone does not hang.
        Assert.True(r.IsDone);
        Assert.NotNull(r.Error);
    }
}
