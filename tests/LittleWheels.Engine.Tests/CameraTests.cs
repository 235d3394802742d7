/*
 * Tests the camera's mapping between screen pixels and world points, the choice of Camera.Main,
 * and the refusal of a bad screen size. Screen and Camera.Main are reached statically, so each
 * test creates its Runtime first. The last test relies on a new runtime starting at 1920 x 1080.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Rendering;

namespace LittleWheels.Engine.Tests;

public class CameraTests
{
    /// <summary>
    /// The expected numbers below are built on this position and size: the view is centred on (2,
    /// 30) and reaches 6.1465 units up and down.
    /// </summary>
    private static Camera MakeCamera(string tag = Camera.MainCameraTag, string name = "cam")
    {
        var o = new SceneObject(name) { tag = tag };
        o.Transform.Position = new Vector3(2, 30, -10);
        Camera c = o.AddComponent<Camera>();
        c.orthographicSize = 6.1465f;
        return c;
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void Screen_and_world_points_map_both_ways_with_the_origin_bottom_left(int w, int h)
    {
        using Runtime rt = TestRuntime.Create();
        Screen.SetSize(w, h);
        Camera cam = MakeCamera();
        float aspect = w / (float)h;
        Assert.Equal(aspect, cam.Aspect, 5);

        Vector3 centre = cam.ScreenToWorldPoint(new Vector3(w / 2f, h / 2f, 0));
        Assert.Equal(new Vector2(2, 30), new Vector2(centre.X, centre.Y));
        Vector3 bottomLeft = cam.ScreenToWorldPoint(Vector3.Zero);
        // The half-width is the half-height times the aspect. At 1920 x 1080 that is 6.1465 *
        // 1.7778, about 10.927, so the left edge lies near -8.927 and the bottom edge at 23.8535.
        Assert.Equal(2 - 6.1465f * aspect, bottomLeft.X, 3);
        Assert.Equal(30 - 6.1465f, bottomLeft.Y, 3);
        Vector3 topRight = cam.ScreenToWorldPoint(new Vector3(w, h, 0));
        Assert.Equal(30 + 6.1465f, topRight.Y, 3);

        var p = new Vector3(-1.25f, 33.5f, 0);
        Vector3 back = cam.ScreenToWorldPoint(cam.WorldToScreenPoint(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
        // Depth must survive the round trip too: the point returns to z = 0 although the camera
        // stands at z = -10.
        Assert.Equal(0f, back.Z, 5);
    }

    [Fact]
    public void Main_is_the_first_switched_on_camera_tagged_main()
    {
        using Runtime rt = TestRuntime.Create();
        Assert.Null(Camera.Main);
        MakeCamera(tag: "Untagged", name: "ui");
        // The only camera in the scene is not used as a fallback when it lacks the tag.
        Assert.Null(Camera.Main);

        Camera first = MakeCamera(name: "first");
        Camera second = MakeCamera(name: "second");
        Assert.Same(first, Camera.Main);
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        // A camera drops out in either of two ways, by its own Enabled flag or through an inactive
        // object.
        second.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
        first.Enabled = true;
        Assert.Same(first, Camera.Main);
        SceneObject.Destroy(first.GameObject);
        rt.Step(1f / 60);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void A_bad_screen_size_is_ignored_with_a_warning()
    {
        using Runtime rt = TestRuntime.Create(out RecordingLogSink log);
        Assert.Equal((1920, 1080), (Screen.Width, Screen.Height));
        // One bad side refuses the whole size: the height stays 1080 and does not become 600.
        Screen.SetSize(0, 600);
        Assert.Equal((1920, 1080), (Screen.Width, Screen.Height));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("0 x 600", StringComparison.Ordinal));
    }
}
