/*
 * Moves the start or the end of the first hint to a world position, shifting the neighbouring path
 * handle by the same amount so that the curve keeps its shape there.
 */
using System.Numerics;
using LittleWheels.Game.Flow;

namespace LittleWheels.Game.Stages.Assembly;

/// <summary>Re-aims a hint: its end poses and the ends of its path move together, the inner handles with them.</summary>
internal static class HintPath
{
    public static void MoveStart(HintAnimationInfo[] hints, Vector3 world) => Move(hints, world, start: true);

    public static void MoveEnd(HintAnimationInfo[] hints, Vector3 world) => Move(hints, world, start: false);

    private static void Move(HintAnimationInfo[] hints, Vector3 world, bool start)
    {
        if (hints.Length == 0) return;
        HintAnimationInfo hint = hints[0];
        if ((start ? hint.StartTransform : hint.EndTransform) is { } pose) pose.position = world;
        if (hint.PathSpline is not { ControlPointCount: > 1 } path) return;
        int last = path.ControlPointCount - 1;
        int end = start ? 0 : last;
        int handle = start ? 1 : last - 1;
        Vector3 local = path.transform.InverseTransformPoint(world);
        Vector3 shift = local - path.GetControlPoint(end);
        // With only two control points the handle would be the opposite end, so it stays put; with
        // three, both ends share the middle one.
        if (last >= 2) path.SetControlPoint(handle, path.GetControlPoint(handle) + shift);
        path.SetControlPoint(end, local);
    }
}
