/*
 * Tests figures that are animated by moving the transforms of their child objects, against poses
 * worked out by hand. Helicopter builds a figure with two moving parts and two clips; the tests
 * play a clip, step the runtime in quarter seconds and read the transforms back. Scale and height
 * are checked relative to the rest pose, the one Helicopter gives the parts. The last test does
 * the same for an Animator, whose named parameters feed a motion object.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Skeletal;

namespace LittleWheels.Engine.Tests;

public class SkeletalTests
{
    /// <summary>
    /// A quarter has an exact binary form, so sums of steps are exact and track time can be
    /// compared without a tolerance.
    /// </summary>
    private const float Dt = 0.25f;

    private static SkeletonAnimation Helicopter(out Transform rotor, out Transform blade)
    {
        var root = new SceneObject("Animation");
        var body = new SceneObject("Body", root.Transform);
        rotor = new SceneObject("Rotor", body.Transform).Transform; // found at any depth
        blade = new SceneObject("Blade", root.Transform).Transform;
        // The rest values differ from the defaults, so a motion that overwrote them instead of
        // building on them would show.
        blade.LocalPosition = new Vector3(2, 1, 0);
        blade.LocalScale = new Vector3(2, 1, 1);
        SkeletonAnimation anim = root.AddComponent<SkeletonAnimation>();
        // In one second the rotor makes a full turn, the blade's x scale goes from 1 to -1 and
        // back, and the blade rises by 0.5.
        anim.animations.Add(new SkeletonClip("vert_fly",
            new SkeletonMotion("Rotor", SkeletonProperty.Rotation, 0, -360, 1f),
            new SkeletonMotion("Blade", SkeletonProperty.ScaleX, 1, -1, 0.5f, pingPong: true),
            new SkeletonMotion("Blade", SkeletonProperty.Y, 0, 0.5f, 1f)));
        anim.animations.Add(new SkeletonClip("vert_static",
            new SkeletonMotion("Rotor", SkeletonProperty.Rotation, 0, -360, 2f)));
        return anim;
    }

    /// <summary>
    /// At 0.75 s the rotor is at -270 degrees, read as 90. The scale factor is halfway back from
    /// -1, so 0 times the rest scale of 2 is 0, and the height is 1 + 0.375. At 1.25 s the pose is
    /// that of 0.25 s again.
    /// </summary>
    public static TheoryData<float, float, float, float> FlyPoses => new()
    {
        // time, rotor angle (0..360), blade x scale, blade y
        { 0.25f, 270f, 0f, 1.125f },
        { 0.5f, 180f, -2f, 1.25f },
        { 0.75f, 90f, 0f, 1.375f },
        { 1.25f, 270f, 0f, 1.125f }, // looped
    };

    [Theory]
    [MemberData(nameof(FlyPoses))]
    public void Motions_loop_and_ping_pong_relative_to_the_rest_pose(float time, float angle, float scaleX, float y)
    {
        using Runtime rt = TestRuntime.Create();
        SkeletonAnimation anim = Helicopter(out Transform rotor, out Transform blade);
        Assert.True(anim.SetAnimation(0, "vert_fly", loop: true));
        // The division is exact for these times: 1.25 / 0.25 gives 5 steps.
        for (int i = 0; i < (int)(time / Dt); i++) rt.Step(Dt);

        Assert.Equal(angle, rotor.LocalEulerAngles.Z, 3);
        Assert.Equal(scaleX, blade.LocalScale.X, 4);
        Assert.Equal(y, blade.LocalPosition.Y, 4);
        Assert.Equal(2f, blade.LocalPosition.X); // untouched axes keep their rest values
        Assert.Equal("vert_fly", anim.CurrentAnimation);
    }

    [Fact]
    public void Time_scale_zero_freezes_and_one_resumes()
    {
        using Runtime rt = TestRuntime.Create();
        SkeletonAnimation anim = Helicopter(out Transform rotor, out _);
        anim.SetAnimation(0, "vert_static", true);
        rt.Step(Dt);
        anim.timeScale = 0f;
        // One step into the 2 s turn is 45 degrees backwards, so the rotor is held at 315.
        float frozen = rotor.LocalEulerAngles.Z;
        for (int i = 0; i < 10; i++) rt.Step(Dt);
        Assert.Equal(frozen, rotor.LocalEulerAngles.Z);
        Assert.Equal(Dt, anim.TrackTime);

        anim.timeScale = 1f;
        rt.Step(Dt);
        Assert.Equal(360f - 90f, rotor.LocalEulerAngles.Z, 3); // 0.5 s of a 2 s turn
    }

    [Fact]
    public void Switching_or_unknown_animations_and_other_tracks()
    {
        using Runtime rt = TestRuntime.Create(out RecordingLogSink log);
        SkeletonAnimation anim = Helicopter(out _, out Transform blade);
        anim.SetAnimation(0, "vert_fly", true);
        rt.Step(Dt);
        // After a quarter second the scale is 0, which proves the blade has left its rest pose
        // before the switch.
        Assert.NotEqual(2f, blade.LocalScale.X);

        anim.SetAnimation(0, "vert_static", true); // the blade is not in this one: back to rest
        // No frame runs in between: SetAnimation itself puts the parts back.
        Assert.Equal(new Vector3(2, 1, 1), blade.LocalScale);
        Assert.Equal(new Vector3(2, 1, 0), blade.LocalPosition);

        // An unknown name and a track other than 0 are both refused with a warning, and the
        // current clip stays.
        Assert.False(anim.SetAnimation(0, "vert_dance", true));
        Assert.False(anim.SetAnimation(1, "vert_fly", true));
        Assert.Equal("vert_static", anim.CurrentAnimation);
        Assert.Equal(2, log.Count(LogLevel.Warning, "Skeleton 'Animation'"));
    }

    [Fact]
    public void Clone_of_a_running_figure_copies_animations_rest_pose_and_state()
    {
        using Runtime rt = TestRuntime.Create();
        SkeletonAnimation anim = Helicopter(out _, out _);
        anim.SetAnimation(0, "vert_fly", true);
        rt.Step(Dt); // blade mid-motion

        SceneObject copy = SceneObject.Instantiate(anim.GameObject);
        SkeletonAnimation twin = copy.GetComponent<SkeletonAnimation>()!;
        Transform twinBlade = copy.Transform.Find("Blade")!;
        Assert.Equal("vert_fly", twin.CurrentAnimation);
        // The clip objects are copied, not shared with the template.
        Assert.NotSame(anim.animations[0], twin.animations[0]);

        twin.ClearTrack();
        Assert.Equal(new Vector3(2, 1, 1), twinBlade.LocalScale); // the template's rest, not the pose it was cloned in
        Assert.Equal(new Vector3(2, 1, 0), twinBlade.LocalPosition);
        Assert.NotEqual(2f, anim.Transform.Find("Blade")!.LocalScale.X); // the original plays on untouched
    }

    [Fact]
    public void Sorting_order_moves_every_part_together()
    {
        using Runtime rt = TestRuntime.Create();
        SkeletonAnimation anim = Helicopter(out Transform rotor, out Transform blade);
        SpriteRenderer a = rotor.GameObject.AddComponent<SpriteRenderer>();
        SpriteRenderer b = blade.GameObject.AddComponent<SpriteRenderer>();
        a.SortingOrder = 30;
        b.SortingOrder = 31;
        anim.SortingOrder = 1000;
        Assert.Equal((1030, 1031), (a.SortingOrder, b.SortingOrder));
        // The figure's order is added to each part's own 30 or 31 and replaces the earlier offset:
        // 10 + 30 is 40, not 1040.
        anim.SortingOrder = 10;
        Assert.Equal((40, 41), (a.SortingOrder, b.SortingOrder));
    }

    [Serializable]
    private sealed class Belt : IAnimatorMotion
    {
        /// <summary>
        /// A clone's copy must point at the clone's own belt. With a shared reference both
        /// animators would push one belt, to 1.5, and the twin's would stay at 0.
        /// </summary>
        public Transform? belt;
        public void Advance(Animator animator, float deltaTime) =>
            belt!.LocalPosition += new Vector3(animator.GetFloat("ConveerSpeed") * deltaTime, 0, 0);
    }

    [Fact]
    public void Animator_parameters_drive_its_motion_and_clone_with_it()
    {
        using Runtime rt = TestRuntime.Create();
        var conveyor = new SceneObject("Conveyor");
        var belt = new SceneObject("Belt", conveyor.Transform);
        Animator animator = conveyor.AddComponent<Animator>();
        animator.motion = new Belt { belt = belt.Transform };
        // A parameter that was never set reads as 0.
        Assert.Equal(0f, animator.GetFloat("ConveerSpeed"));
        animator.SetFloat("ConveerSpeed", 2f);
        // Cloned after the speed was set, so the twin starts with 2 and keeps it when the first
        // animator is stopped.
        Animator twin = SceneObject.Instantiate(conveyor).GetComponent<Animator>()!;

        rt.Step(Dt);
        animator.SetFloat("ConveerSpeed", 0f);
        rt.Step(Dt);

        // Only the first step moved this belt: 2 * 0.25 = 0.5. The twin moved in both steps, which
        // makes 1.
        Assert.Equal(0.5f, belt.Transform.LocalPosition.X, 5);
        Assert.Equal(2f, twin.GetFloat("ConveerSpeed"));
        Assert.Equal(1f, twin.Transform.Find("Belt")!.LocalPosition.X, 5); // its own belt, at its own speed
    }
}
