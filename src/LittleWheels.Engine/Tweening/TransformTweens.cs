/*
 * Starts tweens on a transform by packing the end value into a Vector4 for Tween.Create, which
 * throws on a null transform and adds the tween to the current runtime's manager. The kind passed
 * here decides which property Begin reads and ApplyValue writes. The start value is read only in
 * Begin, after any delay, so changes made to the transform before then count. A duration that is
 * negative or not finite becomes zero.
 */
using System.Numerics;

namespace LittleWheels.Engine.Tweening;

/// <summary>Tweens of a transform's position, rotation and scale. Scale tweens act on the local scale.</summary>
public static class TransformTweens
{
    public static Tween TweenMove(this Transform t, Vector3 end, float duration) =>
        Tween.Create(TweenKind.Move, t, new Vector4(end, 0), duration);

    public static Tween TweenLocalMove(this Transform t, Vector3 end, float duration) =>
        Tween.Create(TweenKind.LocalMove, t, new Vector4(end, 0), duration);

    /// <summary>
    /// Every step rereads the position and replaces only its own axis, so tweens on different axes
    /// can run together on one transform.
    /// </summary>
    public static Tween TweenMoveX(this Transform t, float end, float duration) => Axis(TweenKind.MoveX, t, end, duration);
    public static Tween TweenMoveY(this Transform t, float end, float duration) => Axis(TweenKind.MoveY, t, end, duration);
    public static Tween TweenMoveZ(this Transform t, float end, float duration) => Axis(TweenKind.MoveZ, t, end, duration);
    public static Tween TweenLocalMoveX(this Transform t, float end, float duration) => Axis(TweenKind.LocalMoveX, t, end, duration);
    public static Tween TweenLocalMoveY(this Transform t, float end, float duration) => Axis(TweenKind.LocalMoveY, t, end, duration);
    public static Tween TweenLocalMoveZ(this Transform t, float end, float duration) => Axis(TweenKind.LocalMoveZ, t, end, duration);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="endEuler"/> (degrees).</summary>
    public static Tween TweenRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest)
    {
        Tween tw = Tween.Create(TweenKind.Rotate, t, new Vector4(endEuler, 0), duration);
        // The mode matters only when progress is applied. From a start angle read as 350 to a
        // target of 10, Shortest turns +20 degrees, while Beyond360 blends the plain numbers and
        // turns -340.
        tw._rotateMode = mode;
        return tw;
    }

    /// <summary>Turns the local rotation to the Euler angles <paramref name="endEuler"/> (degrees).</summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest)
    {
        Tween tw = Tween.Create(TweenKind.LocalRotate, t, new Vector4(endEuler, 0), duration);
        tw._rotateMode = mode;
        return tw;
    }

    public static Tween TweenScale(this Transform t, Vector3 end, float duration) =>
        Tween.Create(TweenKind.Scale, t, new Vector4(end, 0), duration);

    public static Tween TweenScale(this Transform t, float end, float duration) =>
        Tween.Create(TweenKind.Scale, t, new Vector4(end, end, end, 0), duration);

    public static Tween TweenScaleX(this Transform t, float end, float duration) => Axis(TweenKind.ScaleX, t, end, duration);
    public static Tween TweenScaleY(this Transform t, float end, float duration) => Axis(TweenKind.ScaleY, t, end, duration);

    /// <summary>Kills the tweens of this transform (not those of the object's other components).</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tween.KillTweensOf(t, complete);

    /// <summary>
    /// The end goes in X whatever the axis, because Begin also stores the start of a single-axis
    /// kind in X and Blend1 reads only X.
    /// </summary>
    private static Tween Axis(TweenKind kind, Transform t, float end, float duration) =>
        Tween.Create(kind, t, new Vector4(end, 0, 0, 0), duration);
}
