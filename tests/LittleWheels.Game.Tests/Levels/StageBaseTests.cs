/*
 * Checks what the base stage does for a vehicle, using a plain stage that adds nothing of its own.
 * Init puts a copy of the vehicle on the elevator, PrepareStageAfterTransition drives it in,
 * StartStageExecution squashes it on arrival, and StartupAnimation makes its body bounce. Most
 * tests call Init first, because the later steps work on stage.Car. The bounce tests also read the
 * stage's tuning fields, which a bounce changes and the next one restores.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Tests.Levels;

public class StageBaseTests
{
    /// <summary>
    /// Makes a live stage with no level above it, so the elevator's world position equals the one
    /// given here.
    /// </summary>
    private static PlainStage LiveStage(Vector3 elevatorAt, float workX = 0f) =>
        SceneObject.Instantiate(TestScene.StageTemplate("Plain", elevatorAt, workX));

    [Fact]
    public void FirstInitRecordsTheElevatorAndLaterOnesReturnItThere()
    {
        using var host = TestScene.Host();
        PlainStage stage = LiveStage(new Vector3(-20f, -3f, 0f));
        Transform elevator = stage._elevatorTrans!;

        stage.Init(null, TestScene.Vehicle("Taxi"), null);
        Assert.Equal(new Vector3(-20f, -3f, 0f), elevator.Position);
        Assert.Equal(new Vector3(-20f, -3f, 0f), stage._elevatorStartPosition);
        CarInfo first = stage.Car!;
        Assert.Same(elevator, first.Transform.Parent);
        Assert.Equal(Vector3.Zero, first.Transform.LocalPosition);
        // Both scales on the vehicle template are 1, so the factor of 2 comes from the stage.
        Assert.Equal(new Vector3(2f, 2f, 2f), first.Transform.LocalScale);

        // Moves the elevator as an entrance would. The second Init must return it to the recorded
        // start and not record X = 4 as a new one.
        elevator.Position = new Vector3(4f, -3f, 0f);
        stage.Init(null, TestScene.Vehicle("Bus"), null);
        // A frame passes before the old vehicle is checked for destruction.
        host.Step();
        Assert.Equal(new Vector3(-20f, -3f, 0f), elevator.Position);
        Assert.True(first.IsDestroyed);
        Assert.Equal("Bus(Clone)", stage.Car!.GameObject.name);
    }

    [Fact]
    public void EntranceEndsAtTheWorkPositionWithZeroDepthAndSpinsTheWheels()
    {
        using var host = TestScene.Host();
        // The depth of 4 must turn into 0 by the end, X must go from -20 to 1.5, and Y must stay
        // at -3.
        PlainStage stage = LiveStage(new Vector3(-20f, -3f, 4f), workX: 1.5f);
        // The template leaves both curves unset, so the test supplies straight ones from 0 to 1,
        // whose end value puts the elevator right on its target.
        stage._carIn = Engine.Curves.AnimationCurve.Linear(0, 0, 1, 1);
        stage._wheelsIn = Engine.Curves.AnimationCurve.Linear(0, 0, 1, 1);
        stage.Init(null, TestScene.Vehicle("Taxi"), null);
        bool arrived = false;
        stage.PrepareStageAfterTransition(() => arrived = true);
        Transform wheel = stage.Car!.WheelsSRs[0].Transform;
        host.Step(30);
        // Sampled partway through the drive, since the angle at the end would not show that the
        // wheels turned on the way.
        Assert.True(wheel.LocalEulerAngles.Z != 0f, "wheels turn during the entrance");
        host.StepUntil(() => arrived, 200, "the entrance callback");
        Assert.Equal(new Vector3(1.5f, -3f, 0f), stage._elevatorTrans!.LocalPosition);
    }

    [Fact]
    public void ArrivalSquashReturnsToTheScaleAndSwallowsAMissingVehicle()
    {
        using var host = TestScene.Host();
        PlainStage stage = LiveStage(Vector3.Zero);
        // Called before Init, when the stage has no vehicle yet. It must return without throwing.
        stage.StartStageExecution();
        stage.Init(null, TestScene.Vehicle("Taxi"), null);
        stage.StartStageExecution();
        // The squash applies at once, before a frame has passed: 0.9 times the scale of 2 is 1.8.
        // Thirty frames later the scale is 2 again.
        Assert.Equal(1.8f, stage.Car!.Transform.LocalScale.X, 3);
        host.Step(30);
        Assert.Equal(2f, stage.Car.Transform.LocalScale.X, 3);
    }

    [Theory]
    [InlineData("Helicopter")]
    [InlineData("Train")]
    public void SomeVehiclesNeverBounce(string name)
    {
        using var host = TestScene.Host();
        PlainStage stage = LiveStage(Vector3.Zero);
        // The templates differ in name alone, so it is the name that keeps these vehicles from
        // bouncing.
        stage.Init(null, TestScene.Vehicle(name), null);
        Transform body = stage.Car!.ColoredSR!.Transform;
        Transform before = body.Parent!;
        stage.StartupAnimation(stage.Car, 4);
        host.Step(20);
        // The body keeps its parent and _startMS is still 0, which shows that no bounce was set
        // up.
        Assert.Same(before, body.Parent);
        Assert.Equal(0f, stage._startMS);
    }

    [Fact]
    public void TheTramShowsItsAnimationInsteadOfBouncing()
    {
        using var host = TestScene.Host();
        PlainStage stage = LiveStage(Vector3.Zero);
        stage.Init(null, TestScene.Vehicle("Tram", animated: true), null);
        CarInfo tram = stage.Car!;
        stage.StartupAnimation(tram, 4);
        Assert.True(tram.Animator!.GameObject.ActiveSelf);
        // The animation draws the whole tram, so each other direct child has to be hidden or the
        // still parts would show along with it.
        foreach (Transform child in tram.Transform.Children)
        {
            if (child != tram.Animator.Transform) Assert.False(child.GameObject.ActiveSelf, child.GameObject.name);
        }
        Assert.Equal(0f, stage._startMS);
    }

    [Fact]
    public void EveryBounceStartsFromTheAuthoredValues()
    {
        using var host = TestScene.Host();
        PlainStage stage = LiveStage(Vector3.Zero);
        stage.xs = 0.02f;
        stage.ms = 0.05f;
        stage.c = 6;
        stage.t = 1;
        stage.Init(null, TestScene.Vehicle("Taxi"), null);
        CarInfo car = stage.Car!;

        // A count above 0 replaces c for this run. The run also wears the tuning down: xs falls
        // from 0.02 to 0.01.
        stage.StartupAnimation(car, 4);
        Assert.Equal(4, stage.c);
        host.Step(200);
        Assert.Equal(0.01f, stage.xs, 5);

        // A count of 0 asks for the authored count, so c is 6 again and not the 4 of the last run.
        // Without the restore, each bounce would start from what the previous one left.
        stage.StartupAnimation(car, 0);
        Assert.Equal(0.02f, stage.xs, 5);
        Assert.Equal(0.05f, stage.ms, 5);
        Assert.Equal(6, stage.c);
    }

    [Fact]
    public void FirstBounceWithoutACountUsesTheAuthoredCount()
    {
        using var host = TestScene.Host();
        PlainStage stage = LiveStage(Vector3.Zero);
        stage.Init(null, TestScene.Vehicle("Taxi"), null);
        stage.StartupAnimation(stage.Car!, 0);
        // Nothing here sets c, so 12 is the stage's own default. The first bounce also stores it
        // in _startC for later runs.
        Assert.Equal(12, stage.c);
        Assert.Equal(12, stage._startC);
    }

    [Fact]
    public void WheelsAndShadowStayStillWhileTheBodyBounces()
    {
        using var host = TestScene.Host();
        PlainStage stage = LiveStage(Vector3.Zero);
        stage.ms = 0.2f;
        stage.Init(null, TestScene.Vehicle("Taxi"), null);
        CarInfo car = stage.Car!;
        Transform wheel = car.WheelsSRs[0].Transform;
        Transform shadow = car.Transform.Find("Shadow")!;
        Transform body = car.ColoredSR!.Transform;
        // World heights are compared, so the check holds even if a part is moved under another
        // parent during the bounce.
        float wheelY = wheel.Position.Y, shadowY = shadow.Position.Y, bodyY = body.Position.Y;

        stage.StartupAnimation(car, 2);
        float bodyMax = bodyY;
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            Assert.Equal(wheelY, wheel.Position.Y, 4);
            Assert.Equal(shadowY, shadow.Position.Y, 4);
            // The highest point is gathered over all sixty frames, because a single sample could
            // miss the peak.
            bodyMax = MathF.Max(bodyMax, body.Position.Y);
        }
        Assert.Same(car.Transform, wheel.Parent);
        Assert.Same(car.Transform, shadow.Parent);
        // Asks for 0.15 of the 0.2 travel, since the sampled frames need not fall exactly on the
        // top.
        Assert.True(bodyMax > bodyY + 0.15f, $"the body rises by the travel (max {bodyMax}, rest {bodyY})");
        host.Step(60);
        Assert.Equal(bodyY, body.Position.Y, 3);
    }
}
