using System.Numerics;

namespace LittleWheels.Engine.Tweening;

/// <summary>Colour and fade tweens on anything with a tint (sprites, images, texts).</summary>
public static class ColorTweens
{
    public static Tween TweenColor(this IColorable target, Color end, float duration) =>
        Tween.Create(TweenKind.Color, target, end.ToVector4(), duration);

    /// <summary>Tweens only the alpha; the colour channels stay free for other writers.</summary>
    public static Tween TweenFade(this IColorable target, float alpha, float duration) =>
        Tween.Create(TweenKind.Alpha, target, new Vector4(alpha, 0, 0, 0), duration);
}
