using LittleWheels.Engine;
using LittleWheels.Engine.Curves;
using LittleWheels.Engine.Rendering;

namespace LittleWheels.Game.Flow;

/// <summary>
/// Sizes the main camera by the screen's aspect so that the stage width fits from 4:3 to 20:9, and zooms out where a
/// wider screen would put the banner or the back buttons over the stage's safe area or cut it at the top or bottom.
/// </summary>
public class CameraController : Component
{
    internal AnimationCurve? _camSizeCurve;
    internal Camera? _mainCam;
    public const float MinCamSize = 6.1465f;
    public const float MaxCamSize = 10.238f;
    [NonSerialized] private float _sizedForAspect;

    protected override void Awake()
    {
        if (!_mainCam.Alive()) _mainCam = Camera.Main;
        if (_mainCam is null)
        {
            Log.Warning("CameraController: no main camera to size");
            return;
        }
        _mainCam.orthographicSize = SafeSize(_mainCam.Aspect, Screen.Height, _camSizeCurve);
        _sizedForAspect = _mainCam.Aspect;
    }

    // A desktop window can be resized or made fullscreen while the game runs: size the camera again.
    protected override void LateUpdate()
    {
        if (!_mainCam.Alive()) return;
        float aspect = _mainCam!.Aspect;
        if (MathF.Abs(aspect - _sizedForAspect) < 1e-4f) return;
        _mainCam.orthographicSize = SafeSize(aspect, Screen.Height, _camSizeCurve);
        _sizedForAspect = aspect;
    }

    /// <summary>
    /// What every stage keeps its tools, gauges and vehicle inside, in world units around the stage's centre: three
    /// bands, widest at the bottom (vehicle, lift, stands, the menu's road), narrower where the corner buttons and the
    /// banner sit.
    /// </summary>
    public static readonly (float left, float bottom, float right, float top)[] SafeArea =
    {
        (-13.0f, -7.0f, 13.0f, 3.0f),
        (-10.4f, 3.0f, 10.4f, 4.6f),
        (-9.5f, 4.6f, 9.5f, 6.1f),
    };

    // The corner controls in reference units (1920 by 1080): the banner's canvas matches width and height half and
    // half, the overlay's matches height. Each is (from the left or right edge, from the top, width, height, right side).
    // The back button stands on the right only on stages whose top right corner is free (car wash, refuelling,
    // picture book); the stages with tools up there put it on the left.
    private static readonly (float x, float y, float w, float h, bool right, bool banner)[] CornerUi =
    {
        (45f, 45f, 150f, 150f, false, false),   // back button, top left
        (0f, 0f, 640f, 100f, true, true),       // banner
    };

    /// <summary>
    /// The smallest size at or above <see cref="SizeFor"/> at which the safe area is in view and no corner control
    /// covers it, for a screen of that aspect and height in pixels.
    /// </summary>
    public static float SafeSize(float aspect, int heightPx, AnimationCurve? curve)
    {
        float size = SizeFor(aspect, curve);
        if (!(aspect > 0f) || heightPx <= 0) return size;
        float hPx = heightPx, wPx = aspect * hPx;
        float overlay = hPx / 1080f, ads = MathF.Sqrt(wPx / 1920f * (hPx / 1080f));
        for (int i = 0; i < 400; i++, size += 0.02f)
        {
            if (Clear(size, aspect, wPx, hPx, overlay, ads)) return size;
        }
        return size;
    }

    private static bool Clear(float size, float aspect, float wPx, float hPx, float overlay, float ads)
    {
        float halfW = size * aspect, perPx = 2f * size / hPx;
        foreach (var a in SafeArea)
        {
            if (a.left < -halfW || a.right > halfW || a.bottom < -size || a.top > size) return false;
        }
        foreach (var c in CornerUi)
        {
            float k = c.banner ? ads : overlay;
            float x0 = c.right ? wPx - (c.x + c.w) * k : c.x * k, x1 = x0 + c.w * k;
            float top = size - c.y * k * perPx, bottom = top - c.h * k * perPx;
            float left = -halfW + x0 * perPx, right = -halfW + x1 * perPx;
            foreach (var a in SafeArea)
            {
                if (left < a.right && right > a.left && bottom < a.top && top > a.bottom) return false;
            }
        }
        return true;
    }

    /// <summary>The orthographic size for an aspect (width / height); no curve means linear.</summary>
    public static float SizeFor(float aspect, AnimationCurve? curve)
    {
        float f = Mathf.InverseLerp(4f / 3f, 20f / 9f, aspect);
        float k = curve is null ? 1f - f : curve.Evaluate(1f - f);
        return Mathf.Lerp(MinCamSize, MaxCamSize, k);
    }
}
