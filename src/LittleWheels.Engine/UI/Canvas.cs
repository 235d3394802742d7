using System.Numerics;

namespace LittleWheels.Engine.UI;

/// <summary>
/// The root of a UI tree, drawn over the world in screen pixels. It scales its content from a reference resolution,
/// matching width and height by <see cref="matchWidthOrHeight"/> (0 = width, 1 = height).
/// </summary>
public sealed class Canvas : Component
{
    public int sortingOrder;
    public Vector2 referenceResolution = new(1920, 1080);
    public float matchWidthOrHeight = 0.5f;

    [NonSerialized] internal float _scale = 1f;

    public float ScaleFactor => _scale;

    internal override void EngineEnable() => Runtime.Current.UI.AddCanvas(this);
    internal override void EngineDisable() => Runtime.Current.UI.RemoveCanvas(this);
    internal override void EngineDetach() => Runtime.Current.UI.RemoveCanvas(this);

    /// <summary>Scale and rectangle for a screen size (logarithmic blend of the width and height ratios).</summary>
    internal void Fit(Vector2 screen)
    {
        float w = MathF.Log2(screen.X / referenceResolution.X);
        float h = MathF.Log2(screen.Y / referenceResolution.Y);
        _scale = MathF.Pow(2f, Mathf.LerpUnclamped(w, h, Mathf.Clamp01(matchWidthOrHeight)));
        RectTransform? rt = GetComponent<RectTransform>();
        if (rt is not null)
        {
            rt.anchorMin = rt.anchorMax = Vector2.Zero;
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt._rectSize = screen / _scale;
            rt.sizeDelta = rt._rectSize;
            rt._laidOut = true;
        }
        Transform.LocalScale = new Vector3(_scale, _scale, 1f);
        Transform.LocalPosition = new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0);
    }
}
