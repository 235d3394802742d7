/*
 * Plays the driver-matching stage on small hand-built streets, where people are seated in their
 * own vehicles. Street assembles a stage template from vehicle tiers and slot heights,
 * instantiates it on a raised level and starts it with Init, so the people are waiting when its
 * constructor returns. The tests seat them by calling TryConnect directly, then step the headless
 * host, 60 frames to the second, to let the drive-away run. Progress, the completion count,
 * recorded analytics and the sound log show the outcome.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Services;
using LittleWheels.Game.Stages.Assembly;
using LittleWheels.Game.Tests.Levels;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Tests.Stages;

public class FindDriverTests
{
    private static readonly Sprite Figure = Sprite.Create("figure", null, new Rect(-40, -160, 80, 160), Vector2.Zero);

    /// <summary>A vehicle template with a standing figure as its driver.</summary>
    private static CarInfo Vehicle(string name)
    {
        CarInfo car = TestScene.Vehicle(name);
        SceneObject driver = SceneObject.CreateTemplate(name + "Driver");
        driver.AddComponent<SpriteRenderer>().sprite = Figure;
        // The driver is a template of its own, not a child of the vehicle; this reference is the
        // link between them.
        car.Driver = driver.Transform;
        return car;
    }

    private sealed class Street : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly RecordingAnalytics Events;
        public readonly FindDriverStage Stage;
        public int Completions;

        /// <param name="slots">Local heights of the vehicle slots, one per tier.</param>
        public Street(CarInfo[][] tiers, float[] slots, int seed = 1)
        {
            Host = TestScene.Host(seed);
            // The recorder is attached before the stage exists, so that events sent from Init
            // onwards reach it.
            Events = TestScene.WithAnalytics(Host);
            SceneObject root = SceneObject.CreateTemplate("Drivers");
            SceneObject cars = SceneObject.CreateTemplate("Cars", root.Transform);
            SceneObject people = SceneObject.CreateTemplate("People", root.Transform);
            for (int i = 0; i < slots.Length; i++)
            {
                // Vehicle slots stand 8 units apart, so three slots get X of -8, 0 and 8, with the
                // heights taken from the test. The people's places run -9, -6, -3 along one line
                // at Y -6.
                SceneObject.CreateTemplate("CarSlot" + i, cars.Transform).Transform.LocalPosition = new Vector3(-8f + 8f * i, slots[i], 0f);
                SceneObject.CreateTemplate("PersonSlot" + i, people.Transform).Transform.LocalPosition = new Vector3(-9f + 3f * i, -6f, 0f);
            }
            FindDriverStage s = root.AddComponent<FindDriverStage>();
            s.Name = "FindDrivers";
            s.CarsContainer = cars.Transform;
            s.DriversContainer = people.Transform;
            s.CarsTier = tiers.Select(t => new CarsTier { cars = t }).ToArray();
            s._stageLoopSound = Engine.Audio.AudioClip.Silent("engines", 2f);
            // The level sits high above the menu: rows are measured from the stage, not from the world's origin.
            var level = new SceneObject("Level");
            level.Transform.Position = new Vector3(0f, 120f, 0f);
            // Stage is the instantiated copy, so the containers, tiers and sound had to be set on
            // the template first. Tests must read Stage, as the template never plays.
            Stage = SceneObject.Instantiate(s, level.Transform);
            Stage.Init(() => Completions++, null!, null);
        }

        /// <summary>
        /// Vehicles on the street are instances, hence the "(Clone)" suffix. A name with nobody
        /// waiting makes First throw, for example after that person has been seated and has left
        /// the list.
        /// </summary>
        public DraggableDriver PersonOf(string vehicle) =>
            Stage._currentStageDrivers.First(d => d.Parent!.GameObject.name == vehicle + "(Clone)");

        /// <summary>Lets go of the person with the test point on the vehicle's body.</summary>
        public bool Seat(DraggableDriver d) =>
            d.TryConnect(d.Parent!.GetComponent<CarInfo>()!.ColoredSR!.Bounds.Center - DraggableDriver.DropLift);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void EachSeatedPersonAddsAThirdAndTheLastEndsTheTurnAfterTheVehiclesLeave()
    {
        using var st = new Street(new[] { new[] { Vehicle("Ambulance") }, new[] { Vehicle("Tractor") }, new[] { Vehicle("Bus") } },
            new[] { 0.5f, -3f, -3.5f });
        FindDriverStage s = st.Stage;
        Assert.Equal(3, s._currentStageDrivers.Count);
        Assert.Equal(0, s.Progress);

        var progress = new List<int>();
        // The seating order differs from the tier order, so progress can't depend on which vehicle
        // is served first.
        foreach (string v in new[] { "Tractor", "Ambulance", "Bus" })
        {
            Assert.True(st.Seat(st.PersonOf(v)));
            // Progress is read before the next frame, so TryConnect itself must have raised it.
            // Thirds are cut to whole percents: 33, 66, then 100.
            progress.Add(s.Progress);
            st.Host.Step(2);
        }
        Assert.Equal(new[] { 33, 66, 100 }, progress);
        Assert.Empty(s._currentStageDrivers);
        Assert.Contains(st.Host.Audio.Started, e => e.Clip.Contains("Bus Driver", StringComparison.Ordinal));
        var finish = st.Events.Events.Last(e => e.Name == "level_finish");
        Assert.Contains(finish.Parameters, p => p.Value.ToString() == "win");

        // The turn may end only after the drive-away time plus 1.4 s, and must do so within the
        // next 12 frames, or 0.2 s.
        st.Host.Step((int)((s._driveAwayTime + 1.4f) * 60));
        Assert.Equal(0, st.Completions);
        st.Host.Step(12);
        Assert.Equal(1, st.Completions);
        Assert.Contains(st.Host.Audio.Started, e => e.Clip == "engines");
        st.Host.Step(120);
        Assert.DoesNotContain(st.Host.Runtime.Audio.Voices, v => v.Clip.name == "engines");
    }

    [Fact]
    public void EveryTurnStirsTheStreetAnew()
    {
        CarInfo[][] tiers =
        {
            new[] { Vehicle("Ambulance"), Vehicle("Police"), Vehicle("FireTruck") },
            new[] { Vehicle("Tractor"), Vehicle("Crane") },
        };
        using var st = new Street(tiers, new[] { -3f, -3f, 0.5f });
        var lineups = new HashSet<string>();
        for (int turn = 0; turn < 8; turn++)
        {
            st.Stage.Init(null, null!, null);
            st.Host.Step(2);
            // A lineup joins slot and vehicle names, such as "CarSlot0:Tractor(Clone)", so a new
            // vehicle, place or list order makes a new entry. Eight turns must give at least
            // three.
            lineups.Add(string.Join(",", st.Stage._currentStageCars.Select(c => c.Transform.Parent!.name + ":" + c.GameObject.name)));
        }
        Assert.True(lineups.Count > 2, "the vehicles and their places change from turn to turn");
    }

    [Fact]
    public void APersonTakesTheirOwnVehicleUpToOneUnitBelowItAndNoOther()
    {
        using var st = new Street(new[] { new[] { Vehicle("Police") }, new[] { Vehicle("Taxi") } }, new[] { -3f, -3f });
        DraggableDriver police = st.PersonOf("Police");
        Bounds body = police.Parent!.GetComponent<CarInfo>()!.ColoredSR!.Bounds;
        // The lowest edge of any of its pictures: wheels and shadow reach below the body.
        float bottom = police.Parent.GameObject.GetComponentsInChildren<SpriteRenderer>().Min(r => r.Bounds.Min.Y);
        Vector3 start = police.Transform.LocalPosition;

        Bounds taxi = st.PersonOf("Taxi").Parent!.GetComponent<CarInfo>()!.ColoredSR!.Bounds;
        Assert.False(police.TryConnect(taxi.Center - DraggableDriver.DropLift));
        // The one-unit limit is probed from both sides: 1.05 below the lowest picture is refused,
        // 0.95 further down is accepted. DropLift is not taken off these points, unlike the one
        // aimed at the taxi.
        Assert.False(police.TryConnect(new Vector3(body.Center.X, bottom - 1.05f, 0f)));
        // Half a second lets any return movement finish before the place is compared with the
        // start.
        st.Host.Step(30);
        Assert.Equal(start, police.Transform.LocalPosition);
        Assert.False(police.Connected);

        Assert.True(police.TryConnect(new Vector3(body.Center.X, bottom - 0.95f, 0f)));
        Assert.True(police.Connected);
        // One person adds 33 even though this street has only two, so the share is not worked out
        // from the number of vehicles.
        Assert.Equal(33, st.Stage.Progress);
    }

    [Theory]
    [InlineData("Train")]
    [InlineData("Harvester")]
    [InlineData("Excavator")]
    public void ALongVehicleDrawnForTheBackRowGivesWayToTheTiersFirst(string longOne)
    {
        // Without one long vehicle seen in front, the back-row check could pass merely because the
        // draw never picked it.
        bool seenInFront = false;
        for (int seed = 1; seed <= 20; seed++)
        {
            using var back = new Street(new[] { new[] { Vehicle("Taxi"), Vehicle(longOne) } }, new[] { 0.5f }, seed);
            Assert.Equal("Taxi(Clone)", back.Stage._currentStageCars.Single().GameObject.name);
            using var front = new Street(new[] { new[] { Vehicle("Taxi"), Vehicle(longOne) } }, new[] { -3f }, seed);
            seenInFront |= front.Stage._currentStageCars.Single().GameObject.name == longOne + "(Clone)";
        }
        Assert.True(seenInFront, "in the front row the long vehicle stays");
    }

    [Fact]
    public void TheHelicopterRisesAQuarterOfTheWayAsItLeaves()
    {
        using var st = new Street(new[] { new[] { Vehicle("Helicopter") }, new[] { Vehicle("Taxi") } }, new[] { -3f, -3f });
        // Taken by index, so the test relies on the list starting with the first tier's vehicle.
        CarInfo heli = st.Stage._currentStageCars[0];
        Vector3 start = heli.Transform.Position;
        // The taxi's person stays unseated, so the helicopter has to leave without waiting for the
        // turn to end.
        Assert.True(st.Seat(st.PersonOf("Helicopter")));
        st.Host.Step((int)((2f + st.Stage._driveAwayTime) * 60) + 10);
        Vector3 end = heli.Transform.Position;
        // Both heights are world positions, so the level's offset of 120 cancels out. With a
        // drive-away distance of 20, the rise would be 5 and the sideways travel between 18 and
        // 24.
        Assert.Equal(start.Y + st.Stage._driveAwayDistance * 0.25f, end.Y, 1);
        Assert.InRange(end.X - start.X, st.Stage._driveAwayDistance - 2f, st.Stage._driveAwayDistance + 4f);
    }
}
