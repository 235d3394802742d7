/*
 * Plays the timed farewell of a finished vehicle as delayed coroutines that run on the stage.
 * SendOff starts the particles and the spoken name, then launches two independent branches,
 * ShowAnimation and DriveAway. Both check that the vehicle still exists, since it can be destroyed
 * during the waits. The caller's onDriven runs only at the end of a completed drive.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Curves;
using LittleWheels.Engine.Rendering;
using LittleWheels.Game.Audio;
using LittleWheels.Game.Core;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Stages.Assembly;

/// <summary>The finished vehicle's send-off that the conveyor and the puzzle share: name, animation, drive to the right.</summary>
internal static class AssemblyCelebration
{
    /// <summary>
    /// 0.5 s in: emitters and the vehicle's name; 2 s later its animation after its own delay and, 1 s after that,
    /// the drive-away, which ends by hiding the vehicle and calling <paramref name="onDriven"/>.
    /// </summary>
    public static void SendOff(BaseStageController stage, CarInfo car, ParticleSystem[] celebration, float time, float distance,
        AnimationCurve curve, float wheelSpeed, Action onDriven)
    {
        stage.StartCoroutine(CorCol.DelayAction(0.5f, () =>
        {
            foreach (ParticleSystem ps in celebration)
            {
                if (ps is not null) ps.Play();
            }
            AudioController.PlaySoundEffect(VoiceOver.CarName(car.gameObject.name), 1f, false);
            stage.StartCoroutine(CorCol.DelayAction(2f, () =>
            {
                // The two delays are separate coroutines, so a long AnimationDelay does not hold
                // up the drive. With a drive time of 3 s, the drive starts 3.5 s after SendOff and
                // ends at about 6.5 s.
                stage.StartCoroutine(CorCol.DelayAction(car.AnimationDelay, () => ShowAnimation(stage, car)));
                stage.StartCoroutine(CorCol.DelayAction(1f, () => DriveAway(stage, car, time, distance, curve, wheelSpeed, onDriven)));
            }));
        }));
    }

    private static void ShowAnimation(BaseStageController stage, CarInfo car)
    {
        if (!car.Alive() || car.Animator is null) return;
        if (car.FullSpriteAnimation)
        {
            foreach (Transform child in car.transform.children.ToArray()) child.gameObject.SetActive(false);
        }
        var animator = car.Animator;
        // Has to follow the loop above, which would hide the animator again if it is one of the
        // vehicle's children.
        animator.gameObject.SetActive(true);
        animator.timeScale = 1f;
        // Matches the name of an instantiated copy, suffix included; a vehicle without that suffix
        // does not get this extra animation.
        if (car.gameObject.name == "Helicopter(Clone)")
            stage.StartCoroutine(CorCol.DelayAction(0.5f, () => animator.SetAnimation(0, "vert_fly", true)));
    }

    private static void DriveAway(BaseStageController stage, CarInfo car, float time, float distance, AnimationCurve curve,
        float wheelSpeed, Action onDriven)
    {
        if (!car.Alive()) return;
        Transform body = car.transform;
        Vector3 start = body.localPosition;
        Vector3 end = start + new Vector3(distance, 0f, 0f);
        stage.StartCoroutine(CorCol.LerpValue01(time, f =>
        {
            float a = curve.Evaluate(f);
            body.localPosition = Vector3.Lerp(start, end, a);
            // The step grows with the curve value, so wheels speed up along with it: at 0.5, a
            // 0.02 s frame and speed 1000 the turn is 10. It is applied negatively to suit a drive
            // toward larger x.
            float turn = a * Time.deltaTime * wheelSpeed;
            foreach (SpriteRenderer w in car.WheelsSRs)
            {
                if (w is not null) w.transform.Rotate(0f, 0f, -turn);
            }
        }, () =>
        {
            car.gameObject.SetActive(false);
            onDriven();
        }));
    }
}
