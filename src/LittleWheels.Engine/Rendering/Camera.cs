using System.Numerics;

namespace LittleWheels.Engine.Rendering;

/// <summary>
/// An orthographic camera looking down the view axis from its transform's position; its rotation is not used.
/// Screen points are pixels with the origin at the bottom-left corner, y up, as input reports them.
/// </summary>
public sealed class Camera : Component
{
    internal const float DefaultSize = 5f;
    public const string MainCameraTag = "MainCamera";

    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize = DefaultSize;

    public Color backgroundColor = new(0.19f, 0.30f, 0.47f, 1f);

    /// <summary>Screen width over height.</summary>
    public float Aspect
    {
        get
        {
            ScreenState s = ScreenOf();
            return s.Width / (float)s.Height;
        }
    }

    /// <summary>
    /// The first switched-on camera tagged "MainCamera" in the loaded scenes, or none. Cameras count in the order
    /// they were switched on.
    /// </summary>
    public static Camera? Main => FindMain(Runtime.Current);

    internal static Camera? FindMain(Runtime rt)
    {
        List<Camera> cams = ScreenState.Of(rt).cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            Camera c = cams[i];
            if (c.IsActiveAndEnabled && c.GameObject.tag == MainCameraTag) return c;
        }
        return null;
    }

    /// <summary>World point under a screen point; the result's z is the camera's z plus the input's z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        ScreenState s = ScreenOf();
        return ScreenToWorld(screen, Transform.Position, orthographicSize, s.Width, s.Height);
    }

    /// <summary>Screen point of a world point; the result's z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        ScreenState s = ScreenOf();
        return WorldToScreen(world, Transform.Position, orthographicSize, s.Width, s.Height);
    }

    internal static Vector3 ScreenToWorld(Vector3 screen, Vector3 cam, float size, int w, int h)
    {
        float unitsPerPixel = 2f * size / h;
        return new Vector3(
            cam.X + (screen.X - w * 0.5f) * unitsPerPixel,
            cam.Y + (screen.Y - h * 0.5f) * unitsPerPixel,
            cam.Z + screen.Z);
    }

    internal static Vector3 WorldToScreen(Vector3 world, Vector3 cam, float size, int w, int h)
    {
        float pixelsPerUnit = size != 0f ? h / (2f * size) : 0f;
        return new Vector3(
            w * 0.5f + (world.X - cam.X) * pixelsPerUnit,
            h * 0.5f + (world.Y - cam.Y) * pixelsPerUnit,
            world.Z - cam.Z);
    }

    private ScreenState ScreenOf() => ScreenState.Of(Runtime.Current);

    internal override void EngineEnable()
    {
        List<Camera> cams = ScreenState.Of(Runtime.Current).cameras;
        if (!cams.Contains(this)) cams.Add(this);
    }

    internal override void EngineDisable() => ScreenState.Of(Runtime.Current).cameras.Remove(this);
    internal override void EngineDetach() => ScreenState.Of(Runtime.Current).cameras.Remove(this);
}
