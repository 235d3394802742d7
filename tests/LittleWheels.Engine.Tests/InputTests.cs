using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Input;
using LittleWheels.Engine.Rendering;

namespace LittleWheels.Engine.Tests;

// Inside the engine's namespaces the name Input is the namespace; game code sees the facade directly.
using Input = LittleWheels.Engine.Input.Input;

public class InputTests
{
    /// <summary>
    /// The source is given at construction, so a test keeps its own reference and changes the
    /// source between steps. The manual clock keeps real time out of the results.
    /// </summary>
    private static Runtime Create(IInputSource source) =>
        new(new RuntimeOptions { Clock = new ManualClock(), Seed = 1, Input = source, LogSinks = new ILogSink[] { new RecordingLogSink() } });

    [Fact]
    public void A_touch_begins_stays_moves_ends_for_one_frame_then_is_gone()
    {
        var script = new ScriptedInput();
        using Runtime rt = Create(script);
        script.Down(new Vector2(100, 200));
        script.Move(new Vector2(130, 180));
        script.Up(new Vector2(140, 180));

        // Frame by frame: the queued events apply one per frame; a frame between leaves the touch still.
        rt.Step(1f / 60);
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(new Touch(0, new Vector2(100, 200), Vector2.Zero, TouchPhase.Began), Input.GetTouch(0));
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(rt.Input.PointerDownThisFrame);

        rt.Step(1f / 60);
        Assert.Equal(new Touch(0, new Vector2(130, 180), new Vector2(30, -20), TouchPhase.Moved), Input.GetTouch(0));
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));

        rt.Step(1f / 60);
        Assert.Equal(new Touch(0, new Vector2(140, 180), new Vector2(10, 0), TouchPhase.Ended), Input.GetTouch(0));
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.Equal(new Vector3(140, 180, 0), Input.MousePosition);

        rt.Step(1f / 60);
        Assert.Equal(0, Input.TouchCount);
        Assert.False(Input.GetMouseButton(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));

        script.Down(new Vector2(5, 5));
        rt.Step(1f / 60);
        rt.Step(1f / 60);
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);
        Assert.Equal(Vector2.Zero, Input.GetTouch(0).DeltaPosition);
    }

    [Fact]
    public void A_cancelled_touch_reports_cancelled_once_where_it_was()
    {
        var script = new ScriptedInput();
        using Runtime rt = Create(script);
        script.Down(new Vector2(10, 20));
        script.Cancel();
        rt.Step(1f / 60);
        rt.Step(1f / 60);
        Assert.Equal(new Touch(0, new Vector2(10, 20), Vector2.Zero, TouchPhase.Cancelled), Input.GetTouch(0));
        rt.Step(1f / 60);
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void World_points_go_through_the_main_camera()
    {
        var script = new ScriptedInput();
        using Runtime rt = Create(script);
        var camObj = new SceneObject("cam") { tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(3, 40, -10);
        Camera cam = camObj.AddComponent<Camera>();
        cam.orthographicSize = 6;
        script.DownWorld(new Vector2(5, 42));
        rt.Step(1f / 60);
        Vector3 w = cam.ScreenToWorldPoint(new Vector3(Input.GetTouch(0).Position, 0));
        Assert.Equal(5f, w.X, 3);
        Assert.Equal(42f, w.Y, 3);
    }

    /// <summary>A touch screen with fingers set per frame.</summary>
    private sealed class Fingers : IInputSource
    {
        /// <summary>
        /// Holds the fingers now on the screen. A finger lifts by being removed: there is no
        /// separate release report, so the end of a touch has to be worked out from its absence.
        /// </summary>
        public readonly List<(int id, Vector2 at)> Down = new();
        public void Read(InputReport report)
        {
            foreach ((int id, Vector2 at) in Down) report.AddTouch(id, at);
        }
    }

    [Fact]
    public void System_touches_keep_their_fingers_and_touch_0_moves_on_when_the_first_lifts()
    {
        var screen = new Fingers();
        using Runtime rt = Create(screen);
        screen.Down.Add((5, new Vector2(1, 1)));
        rt.Step(1f / 60);
        Assert.True(Input.GetMouseButtonDown(0));

        screen.Down.Add((7, new Vector2(9, 9)));
        rt.Step(1f / 60);
        Assert.Equal(2, Input.TouchCount);
        Assert.Equal((5, TouchPhase.Stationary), (Input.GetTouch(0).FingerId, Input.GetTouch(0).Phase));
        Assert.Equal((7, TouchPhase.Began), (Input.GetTouch(1).FingerId, Input.GetTouch(1).Phase));
        Assert.False(Input.GetMouseButtonDown(0)); // the second finger is not a new press

        screen.Down.RemoveAt(0);
        rt.Step(1f / 60);
        Assert.Equal((5, TouchPhase.Ended), (Input.GetTouch(0).FingerId, Input.GetTouch(0).Phase));
        Assert.Equal(new Vector2(1, 1), Input.GetTouch(0).Position);
        rt.Step(1f / 60);
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal((7, TouchPhase.Stationary), (Input.GetTouch(0).FingerId, Input.GetTouch(0).Phase));
    }

    /// <summary>A desktop mouse in an 800 by 600 window, set per frame, read through the desktop rules.</summary>
    private sealed class Mouse : IInputSource
    {
        private readonly DesktopPointer _rules = new();
        public bool Down, Edge, Focused = true;
        public int Presses, Releases;
        public Vector2 At = new(400, 300);
        public void Read(InputReport report)
        {
            _rules.Read(Down, Edge, Focused, At, 800, 600, report, Presses, Releases);
            Edge = false;
            Presses = Releases = 0;
        }
    }

    [Fact]
    public void A_desktop_press_and_release_inside_one_frame_is_a_tap_that_begins_and_ends()
    {
        var mouse = new Mouse();
        using Runtime rt = Create(mouse);
        mouse.Edge = true; // down and up again before the frame read the button
        rt.Step(1f / 60);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        Assert.True(Input.GetMouseButtonDown(0));
        rt.Step(1f / 60);
        Assert.Equal(new Touch(0, new Vector2(400, 300), Vector2.Zero, TouchPhase.Ended), Input.GetTouch(0));
        rt.Step(1f / 60);
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void A_desktop_drag_outside_the_window_stays_at_the_edge_and_ends_on_release_or_focus_loss()
    {
        var mouse = new Mouse { Down = true, Edge = true };
        using Runtime rt = Create(mouse);
        rt.Step(1f / 60);
        mouse.At = new Vector2(-150, 700);
        rt.Step(1f / 60);
        Assert.Equal(new Touch(0, new Vector2(0, 599), new Vector2(-400, 299), TouchPhase.Moved), Input.GetTouch(0));
        mouse.Down = false;
        rt.Step(1f / 60);
        Assert.Equal((TouchPhase.Ended, new Vector2(0, 599)), (Input.GetTouch(0).Phase, Input.GetTouch(0).Position));

        // Focus lost while held: the touch ends as a release, and the still-held button starts nothing until it is up.
        mouse.Down = true;
        mouse.At = new Vector2(400, 300);
        rt.Step(1f / 60);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        mouse.Focused = false;
        rt.Step(1f / 60);
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        mouse.Focused = true;
        rt.Step(1f / 60);
        rt.Step(1f / 60);
        Assert.Equal(0, Input.TouchCount);
        mouse.Down = false;
        rt.Step(1f / 60);
        mouse.Down = true;
        rt.Step(1f / 60);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
    }

    /// <summary>
    /// A release and a new press inside one frame (the back button pressed straight after a drag) end the old touch
    /// where it was and begin a new one in the next frame, whichever frame the system's own button events come in.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 0, true)] // still held at the end of the frame and after; the system's press comes a frame late
    [InlineData(true, 1, 1, true)]
    [InlineData(true, 1, 1, false)] // a quick tap, up in the next frame
    [InlineData(false, 2, 1, false)] // a slow frame: released, pressed and released again before the frame read it
    public void A_release_and_a_new_press_inside_one_frame_end_the_old_touch_and_begin_a_new_one(bool downAtEnd, int releases, int presses, bool heldAfter)
    {
        var mouse = new Mouse { Down = true, Edge = true, At = new Vector2(400, 300) };
        using Runtime rt = Create(mouse);
        rt.Step(1f / 60);
        mouse.At = new Vector2(420, 310);
        rt.Step(1f / 60);
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).Phase);

        // Up and down again before the frame read the button, now over the corner of the window.
        mouse.At = new Vector2(60, 540);
        mouse.Edge = true;
        (mouse.Releases, mouse.Presses) = (releases, presses);
        mouse.Down = downAtEnd;
        rt.Step(1f / 60);
        Assert.Equal((TouchPhase.Ended, new Vector2(420, 310)), (Input.GetTouch(0).Phase, Input.GetTouch(0).Position));

        mouse.Down = heldAfter;
        mouse.Presses = 1 - presses; // the system's press, if it was late
        mouse.Edge = !heldAfter; // the window library's own release of the quick tap
        rt.Step(1f / 60);
        Assert.Equal((TouchPhase.Began, new Vector2(60, 540)), (Input.GetTouch(0).Phase, Input.GetTouch(0).Position));
        Assert.True(Input.GetMouseButtonDown(0));
        rt.Step(1f / 60);
        Assert.Equal(heldAfter ? TouchPhase.Stationary : TouchPhase.Ended, Input.GetTouch(0).Phase);
    }

    [Fact]
    public void A_release_the_system_reports_before_the_window_library_ends_the_touch_once_with_no_tap()
    {
        var mouse = new Mouse { Down = true, Edge = true };
        using Runtime rt = Create(mouse);
        rt.Step(1f / 60);
        rt.Step(1f / 60);
        mouse.Releases = 1; // the window library still says down
        rt.Step(1f / 60);
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        mouse.Down = false;
        mouse.Edge = true; // and now sees the release itself
        rt.Step(1f / 60);
        rt.Step(1f / 60);
        Assert.Equal(0, Input.TouchCount);
        Assert.False(Input.GetMouseButtonDown(0));
    }
}
