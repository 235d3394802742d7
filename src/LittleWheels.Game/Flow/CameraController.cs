using LittleWheels.Engine;
using LittleWheels.Engine.Curves;
using LittleWheels.Engine.Rendering;

namespace LittleWheels.Game.Flow;

/// <summary>Sizes the main camera by the screen's aspect so that the stage width fits from 4:3 to 20:9.</summary>
public class CameraController : Component
{
    public AnimationCurve? _camSizeCurve;
    public Camera? _mainCam;
    public const float MinCamSize = 6.1465f;
    public const float MaxCamSize = 10.238f;
    [NonSerialized] private float _sizedForAspect;

    protected override void Awake()
    {
        if (!_mainCam.Alive()) _mainCam = Camera.main;
        if (_mainCam is null)
        {
            Log.Warning("CameraController: no main camera to size");
            return;
        }
        _mainCam.orthographicSize = SizeFor(_mainCam.aspect, _camSizeCurve);
        _sizedForAspect = _mainCam.aspect;
    }

    // A desktop window can be resized or made fullscreen while the game runs: size the camera again.
    protected override void LateUpdate()
    {
        if (!_mainCam.Alive()) return;
        float aspect = _mainCam!.aspect;
        if (MathF.Abs(aspect - _sizedForAspect) < 1e-4f) return;
        _mainCam.orthographicSize = SizeFor(aspect, _camSizeCurve);
        _sizedForAspect = aspect;
    }

    /// <summary>The orthographic size for an aspect (width / height); no curve means linear.</summary>
    public static float SizeFor(float aspect, AnimationCurve? curve)
    {
        float f = Mathf.InverseLerp(4f / 3f, 20f / 9f, aspect);
        float k = curve is null ? 1f - f : curve.Evaluate(1f - f);
        return Mathf.Lerp(MinCamSize, MaxCamSize, k);
    }
}
