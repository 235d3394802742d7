/*
 * Exercises the level controllers through live levels whose stages are cloned from templates. A
 * test opens a headless host, builds the level through TestScene, then calls the controller
 * directly and reads its state. Where a full run is needed, Init comes first to hand over the
 * vehicles and the start stage, then PrepareFirstStage puts a vehicle on the stage, and completing
 * the stage brings the next one. The queue of recent vehicle names, previousCars, links the tests
 * of random choice with those of play.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Storage;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Tests.Levels;

public class LevelControllerTests
{
    private static CarInfo[] Cars(params string[] names) => names.Select(n => TestScene.Vehicle(n)).ToArray();

    [Fact]
    public void StagesAreClonedSideBySideAndInactive()
    {
        using var host = TestScene.Host();
        LevelControllerBase level = TestScene.Level<LevelControllerBase>(30f,
            TestScene.StageTemplate("One", Vector3.Zero), TestScene.StageTemplate("Two", Vector3.Zero));
        Assert.Equal(2, level.Stages.Length);
        // Stage 1 lies one StageWidth to the right in the level's own space, so the level's height
        // of 30 does not appear in the expected value.
        Assert.Equal(new Vector3(LevelControllerBase.StageWidth, 0f, 0f), level.Stages[1].Transform.LocalPosition);
        Assert.All(level.Stages, s => Assert.False(s.GameObject.ActiveSelf));
        Assert.All(level.Stages, s => Assert.Same(level.Transform, s.Transform.Parent));
    }

    [Fact]
    public void UpdateQueueKeepsTheLastThreeOldestFirst()
    {
        using var host = TestScene.Host();
        LevelControllerBase level = TestScene.Level<LevelControllerBase>(0f);
        // The queue holds three names. Adding X4 pushes out X1, the oldest, and leaves the rest in
        // order of arrival.
        foreach (CarInfo car in Cars("X1", "X2", "X3", "X4")) level.UpdateQueue(car);
        Assert.Equal(new[] { "X2", "X3", "X4" }, level.previousCars);
    }

    [Fact]
    public void SetRandomCarAvoidsTheRecentVehicles()
    {
        using var host = TestScene.Host();
        LevelControllerBase level = TestScene.Level<LevelControllerBase>(0f);
        CarInfo[] cars = Cars("A", "B", "C", "D");
        // The vehicles are assigned directly because Init is not called here. With A, B and C
        // queued, D is the one vehicle that is not recent.
        level._carPrefabs = cars;
        foreach (CarInfo car in cars.Take(3)) level.UpdateQueue(car);
        int d = 0;
        for (int i = 0; i < 200; i++)
        {
            // Choosing must not itself queue the vehicle. If it did, D would become recent after
            // its first pick and the count would fall far below 195.
            if (level.SetRandomCar() == cars[3]) d++;
        }
        // Only a run of 21 draws on A, B or C (about one in 400) may give anything else.
        Assert.True(d >= 195, $"D chosen {d} times of 200");
    }

    [Fact]
    public void SetRandomCarGivesUpAfterTwentyRedraws()
    {
        using var host = TestScene.Host(seed: 5);
        LevelControllerBase level = TestScene.Level<LevelControllerBase>(0f);
        CarInfo[] cars = Cars("A", "B", "C");
        level._carPrefabs = cars;
        // With the whole list queued, each draw hits a recent vehicle, so the search can end just
        // by reaching its limit.
        foreach (CarInfo car in cars) level.UpdateQueue(car);
        // A second generator with the host's seed replays the same draws, provided nothing has
        // drawn from the host's generator before SetRandomCar.
        var twin = new Random(5);

        CarInfo chosen = level.SetRandomCar();

        int last = 0;
        // One first draw and twenty redraws make 21. The last one stands, although that vehicle is
        // recent.
        for (int i = 0; i < 21; i++) last = twin.Next(0, 3);
        Assert.Same(cars[last], chosen);
        // Comparing the next number of both generators checks the count of draws as well: after 20
        // or 22 draws they would be out of step.
        Assert.Equal(twin.Next(0, 1000), host.Runtime.Random.Next(0, 1000));
    }

    /// <summary>
    /// Valid start stages run from 0 to stages - 1. With three stages, 2 is kept, while 3 is one
    /// past the end and becomes 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(1, 3, 0)]
    [InlineData(3, 2, 2)]
    [InlineData(3, 3, 0)]
    public void InitFallsBackToStageZero(int stages, int startStage, int expected)
    {
        using var host = TestScene.Host();
        var templates = Enumerable.Range(0, stages).Select(i => (BaseStageController)TestScene.StageTemplate("S" + i, Vector3.Zero)).ToArray();
        LevelControllerBase level = TestScene.Level<LevelControllerBase>(0f, templates);
        level.Init(null, TestScene.Vehicle("A"), null, startStage, Cars("A", "B"));
        Assert.Equal(expected, level.CurStageNum);
    }

    [Fact]
    public void InitResetsXAndSetCamToStageSlidesTheLevel()
    {
        using var host = TestScene.Host();
        LevelControllerBase level = TestScene.Level<LevelControllerBase>(30f, TestScene.StageTemplate("S", Vector3.Zero));
        // Just X should be reset by Init, so Y and Z get values that would reveal a reset of the
        // whole position.
        level.Transform.LocalPosition = new Vector3(-9f, 30f, 2f);
        CarInfo[] cars = Cars("A", "B");
        level.Init(null, cars[0], null, 0, cars);
        Assert.Equal(new Vector3(0f, 30f, 2f), level.Transform.LocalPosition);
        // Init queues the first vehicle, which keeps it from being drawn again right after its own
        // turn.
        Assert.Equal(new[] { "A" }, level.previousCars);
        Assert.Same(cars, level.Stages[0].CarPrefabs);
        level.SetCamToStage(2);
        // The level moves left while the camera stays, here by two widths to -54.64. The level has
        // a single stage, so the shift comes from the number alone.
        Assert.Equal(-2f * 27.32f, level.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void PrepareFirstStageCountsTheGameAndPutsTheFirstVehicleOnTheStage()
    {
        using var host = TestScene.Host();
        LevelControllerBase level = TestScene.Level<LevelControllerBase>(0f, TestScene.StageTemplate("S", new Vector3(-20f, 0f, 0f)));
        CarInfo[] cars = Cars("A", "B", "C", "D", "E");
        // Naming C as the first vehicle makes the result below independent of the random choice.
        level.Init(null, cars[2], null, 0, cars);
        level.PrepareFirstStage();
        Assert.Equal(1, Preferences.GetInt("GamesCount"));
        Assert.True(level.Stages[0].GameObject.ActiveSelf);
        Assert.Equal("C(Clone)", level.Stages[0].Car!.GameObject.name);
    }

    [Fact]
    public void EachFinishedVehicleIsFollowedByANewOneOnTheSameStage()
    {
        using var host = TestScene.Host();
        LevelControllerBase level = TestScene.Level<LevelControllerBase>(0f, TestScene.StageTemplate("S", new Vector3(-20f, 0f, 0f)));
        CarInfo[] cars = Cars("A", "B", "C", "D", "E");
        int completions = 0;
        level.Init(() => completions++, cars[0], null, 0, cars);
        level.PrepareFirstStage();
        BaseStageController stage = level.Stages[0];
        for (int i = 0; i < 6; i++)
        {
            // The names are copied before completion, because the new vehicle must be compared
            // with those that were recent when it was chosen.
            string[] recent = level.previousCars.ToArray();
            stage.CompleteStageExecution();
            // The elevator is back at its start within the same call, before a frame has passed.
            Assert.Equal(new Vector3(-20f, 0f, 0f), stage._elevatorTrans!.Position);
            string next = stage.Car!.GameObject.name.Replace("(Clone)", "");
            Assert.DoesNotContain(next, recent);
            host.Step();
        }
        Assert.Equal(6, completions);
    }

    [Fact]
    public void SpecialCarsLevelKeepsItsPlaceAndPassesNoConfiguration()
    {
        using var host = TestScene.Host();
        var level = TestScene.Level<SpecialCarsLevelController>(0f, TestScene.StageTemplate("S", Vector3.Zero));
        level.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        CarInfo[] cars = Cars("A", "B", "C", "D");
        level.Init(null, cars[1], new CarInfoConfig(), 0, cars);
        // Unlike the base controller, this one leaves X at 5 and does not queue the first vehicle.
        // The configuration given to Init does not reach the stage, which is left with null.
        Assert.Equal(5f, level.Transform.LocalPosition.X);
        Assert.Empty(level.previousCars);
        level.PrepareFirstStage();
        Assert.Equal("B(Clone)", level.Stages[0].Car!.GameObject.name);
        Assert.Null(level.Stages[0].CarConfig);
    }
}
