/*
 * Plays a minigame from start to leaving and watches the camera, the busy flag and the reported
 * events. Build wires a camera, an event recorder, a one-stage level and the
 * CarSelectionController together on a host made by the test. LoadLevel then starts the camera's
 * climb, host steps carry it on, and ReturnToMainMenu brings it down again. The flag _isLoading
 * ties the tests together: while it is set, another LoadLevel is refused.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Services;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Vehicles;
using static LittleWheels.Game.Tests.RecordedEvents;

namespace LittleWheels.Game.Tests.Levels;

public class MinigameTests
{
    /// <summary>
    /// Y position of the level, and so the height at which the camera's climb must end.
    /// </summary>
    private const float Height = 40f;

    private sealed record Setup(HeadlessHost Host, CarSelectionController Minigame, LevelControllerBase Level, Camera Camera, RecordingAnalytics Events);

    /// <summary>
    /// The host comes from the caller, who disposes it and may choose its seed. It has to exist
    /// first, since the recorder is installed in its services.
    /// </summary>
    private static Setup Build(HeadlessHost host, Vector3 cameraAt)
    {
        Camera cam = TestScene.Camera(cameraAt);
        RecordingAnalytics events = TestScene.WithAnalytics(host);
        LevelControllerBase level = TestScene.Level<LevelControllerBase>(Height, TestScene.StageTemplate("Washing", new Vector3(-20f, 0f, 0f)));
        CarInfo[] cars = new[] { "A", "B", "C", "D" }.Select(n => TestScene.Vehicle(n)).ToArray();
        CarSelectionController minigame = new SceneObject("Minigame").AddComponent<CarSelectionController>(m =>
        {
            m._carPrefabs = cars;
            m._levelController = level;
        });
        return new Setup(host, minigame, level, cam, events);
    }

    /// <summary>
    /// Takes the latest event of that name and throws if there is none, so a missing report fails
    /// the test here.
    /// </summary>
    private static RecordedEvent Last(RecordingAnalytics events, string name) => events.Events.Last(e => e.Name == name);

    [Fact]
    public void TheCameraClimbsFromGroundLevelAndComesBackDownByTheLevelHeight()
    {
        using HeadlessHost host = TestScene.Host();
        // The camera starts off its usual place on purpose. X stays 3, but the climb ends at
        // exactly 40 and not at 47, and the depth becomes -10.
        Setup s = Build(host, new Vector3(3f, 7f, -4f));
        s.Minigame.LoadLevel();
        host.Step(40);
        Assert.Equal(new Vector3(3f, Height, -10f), s.Camera.Transform.Position);
        Assert.False(s.Minigame._isLoading);

        s.Minigame.ReturnToMainMenu();
        host.Step(40);
        // The descent ends at 0, not at the 7 where the camera stood before the start.
        Assert.Equal(new Vector3(3f, 0f, -10f), s.Camera.Transform.Position);
        Assert.False(s.Level.Stages[0].GameObject.ActiveSelf);
    }

    [Fact]
    public void LeavingDuringTheClimbBringsTheCameraBackToTheMenu()
    {
        using HeadlessHost host = TestScene.Host();
        Setup s = Build(host, new Vector3(0f, 0f, -10f));
        s.Minigame.LoadLevel();
        // Ten frames leave the camera between the two heights, which the next assertion confirms
        // before the test leaves.
        host.Step(10);
        Assert.True(s.Camera.Transform.Position.Y is > 0f and < Height);
        s.Minigame.ReturnToMainMenu();
        host.Step(60);
        Assert.Equal(new Vector3(0f, 0f, -10f), s.Camera.Transform.Position);
        // A flag left set by the broken-off climb would make the next LoadLevel refuse to start.
        Assert.False(s.Minigame._isLoading);
        s.Minigame.LoadLevel(); // and the minigame can be started again
        host.Step(40);
        Assert.Equal(new Vector3(0f, Height, -10f), s.Camera.Transform.Position);
    }

    [Fact]
    public void ASecondStartDuringTheClimbIsRefused()
    {
        using HeadlessHost host = TestScene.Host();
        Setup s = Build(host, new Vector3(0f, 0f, -10f));
        s.Minigame.LoadLevel();
        // The vehicle's name serves as a witness: an accepted second start would set up the stage
        // again and could change it.
        string first = s.Level.Stages[0].Car!.GameObject.name;
        host.Step(20);
        s.Minigame.LoadLevel();
        // The refusal shows in three ways: a log entry, an unchanged vehicle and a single
        // level_start event.
        Assert.True(host.Log.Contains(LogLevel.Info, "loading"));
        Assert.Equal(first, s.Level.Stages[0].Car!.GameObject.name);
        Assert.Single(s.Events.Events, e => e.Name == "level_start");

        host.Step(20);
        Assert.False(s.Minigame._isLoading);
    }

    [Fact]
    public void LevelStartNamesTheStageAndItsCounters()
    {
        using HeadlessHost host = TestScene.Host();
        Setup s = Build(host, new Vector3(0f, 0f, -10f));
        s.Minigame.LoadLevel();
        RecordedEvent start = Last(s.Events, "level_start");
        // The sequences are compared in order, so moving a parameter fails as well as dropping
        // one.
        Assert.Equal(new[] { "level_count", "level_name", "game_mode", "game_mode_count" }, start.Parameters.Select(p => p.Key));
        Assert.Equal("Washing", Param(start, "level_name"));
        Assert.Equal("1", Param(start, "game_mode_count"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(33)]
    [InlineData(66)]
    public void LeavingReportsTheStageProgress(int progress)
    {
        using HeadlessHost host = TestScene.Host();
        Setup s = Build(host, new Vector3(0f, 0f, -10f));
        s.Minigame.LoadLevel();
        host.Step(60);
        // The plain stage has no steps of its own to raise the progress, so the test sets it by
        // hand.
        s.Level.Stages[0].Progress = progress;
        s.Minigame.ReturnToMainMenu();
        RecordedEvent finish = Last(s.Events, "level_finish");
        Assert.Equal("leave", Param(finish, "result"));
        Assert.Equal(progress.ToString(System.Globalization.CultureInfo.InvariantCulture), Param(finish, "progress"));
        // The stage's name must still be readable after leaving has begun.
        Assert.Equal("Washing", s.Minigame.CurrentStage);
    }

    [Fact]
    public void AFinishedVehicleSetsTheBusyFlagUntilTheChildLeaves()
    {
        using HeadlessHost host = TestScene.Host();
        Setup s = Build(host, new Vector3(0f, 0f, -10f));
        s.Minigame.LoadLevel();
        host.Step(40);
        // Completing a vehicle sets the busy flag again, even though the climb is over. A new
        // start is then refused until the return to the menu has run its course.
        s.Level.Stages[0].CompleteStageExecution();
        Assert.True(s.Minigame._isLoading);
        s.Minigame.LoadLevel();
        Assert.True(host.Log.Contains(LogLevel.Info, "loading"));
        s.Minigame.ReturnToMainMenu();
        host.Step(40);
        Assert.False(s.Minigame._isLoading);
    }

    [Fact]
    public void TheVehicleLastSeenDoesNotComeStraightBackAfterAReturn()
    {
        using HeadlessHost host = TestScene.Host(seed: 9);
        Setup s = Build(host, new Vector3(0f, 0f, -10f));
        var firsts = new HashSet<string>();
        for (int play = 0; play < 40; play++)
        {
            // On the first play the queue is empty and last is null. The comparison is then with
            // "(Clone)" alone, which matches no vehicle.
            string? last = s.Level.previousCars.LastOrDefault();
            s.Minigame.LoadLevel();
            string first = s.Level.Stages[0].Car!.GameObject.name;
            Assert.NotEqual(last + "(Clone)", first);
            firsts.Add(first);
            host.Step(40);
            // On even plays a second vehicle arrives, so the last name in the queue is that one
            // and not the vehicle the play began with.
            if (play % 2 == 0) s.Level.Stages[0].CompleteStageExecution(); // sometimes a second vehicle came
            s.Minigame.ReturnToMainMenu();
            host.Step(40);
        }
        // Without this check, a controller that swapped between two vehicles for ever would pass.
        Assert.Equal(4, firsts.Count); // and every vehicle still comes first now and then
    }
}
