using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Game.Audio;
using LittleWheels.Game.Core;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Levels;

namespace LittleWheels.Game.Stages.Assembly;

/// <summary>Motions the belt and driver stages share with the garage stages.</summary>
public static class StageMotions
{
    /// <summary>Stops the stage's effects and loop; leaving must never fail on sound.</summary>
    public static void StopStageSounds()
    {
        try
        {
            AudioController.StopSoundEffects();
            AudioController.StopLoop();
        }
        catch (Exception)
        {
            // Leaving must never fail on sound.
        }
    }

    /// <summary>Raises the elevator by <see cref="BaseStageController.ElevatorRaiseHeight"/> over 3 s along the slow-in curve.</summary>
    public static void LiftElevator(BaseStageController stage, Action onLifted)
    {
        if (stage._elevatorTrans is not { } elevator)
        {
            onLifted();
            return;
        }
        Vector3 from = elevator.localPosition;
        Vector3 to = from + new Vector3(0f, BaseStageController.ElevatorRaiseHeight, 0f);
        stage.StartCoroutine(CorCol.LerpValue01(3f, p =>
        {
            float t = Math.Clamp(p, 0f, 1f);
            float a = CurveCol.Instance?.SlowIn.Evaluate(t) ?? t;
            elevator.localPosition = Vector3.Lerp(from, to, a);
        }, onLifted));
    }

    /// <summary>How far the vehicle still has to ride in before it stands at its work place.</summary>
    public static Vector3 ArrivalOffset(BaseStageController stage)
    {
        if (stage._elevatorTrans is not { } elevator) return Vector3.Zero;
        return new Vector3(stage._elevatorWorkPosition - elevator.localPosition.X, 0f, 0f);
    }

    /// <summary>Moves a hint's end poses and lays its path between them, arching up over the way.</summary>
    public static void SetHintEnds(HintAnimationInfo hint, Vector3 from, Vector3 to, float lift = 3f)
    {
        if (hint.StartTransform is { } start) start.position = from;
        if (hint.EndTransform is { } end) end.position = to;
        if (hint.PathSpline is not { } path) return;
        Transform t = path.transform;
        path.SetControlPoints(new[]
        {
            t.InverseTransformPoint(from),
            t.InverseTransformPoint(from + new Vector3(0f, lift, 0f)),
            t.InverseTransformPoint(to + new Vector3(0f, lift, 0f)),
            t.InverseTransformPoint(to),
        });
    }
}
