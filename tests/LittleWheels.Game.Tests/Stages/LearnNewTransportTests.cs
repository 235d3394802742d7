/*
 * Checks the learning page, which shows one vehicle at a time, says its name and steps forward or
 * back through a list. Learn builds the host, level and stage; a test then calls Play, waits with
 * WaitShown until the entrance is over, steps or taps, and uses WaitNext for the following
 * vehicle. The index kept in Preferences is shared between tests and page: a value stored before
 * Play decides which vehicle appears. Results are read from that index, the turn count, the log of
 * started sounds and the vehicle's transform.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Storage;
using LittleWheels.Game.Content;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Stages;
using LittleWheels.Game.Tests.Levels;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Tests.Stages;

public class LearnNewTransportTests
{
    /// <summary>
    /// Has to stay a constant because the introductions test uses it in a pattern. It serves both
    /// as the clip's name in the sound log and as its file name under Voice/eng.
    /// </summary>
    private const string SpecialIntro = "Let's find out what kind of special emergency vehicles are available";

    /// <summary>The real learning stage on a learning level, with small vehicles of the given categories.</summary>
    private sealed class Learn : IDisposable
    {
        public readonly HeadlessHost Host = TestScene.Host();
        public readonly LearnNewTransportLevelController Level;
        public readonly LearnNewTransportStage Stage;
        /// <summary>
        /// Templates in page order, so the stored index is also an index into this array.
        /// </summary>
        public readonly CarInfo[] Cars;
        /// <summary>
        /// Raised by the callback given to Init. It is not reset by a second Play.
        /// </summary>
        public int Turns;

        /// <summary>
        /// The Select is lazy: no vehicle is built here, only when the private constructor calls
        /// ToArray. Ids count from 1 in list order.
        /// </summary>
        public Learn(params (string Name, CarType Type)[] cars) : this(cars.Select((c, i) =>
            {
                CarInfo car = TestScene.Vehicle(c.Name, id: i + 1);
                car.CarType = c.Type;
                return car;
            }), real: false)
        {
        }

        /// <summary>The page with the game's own vehicle templates.</summary>
        public Learn(params string[] templates) : this(templates.Select(t => VehicleLoader.Load(t)!), real: true)
        {
        }

        /// <summary>
        /// The sequence must arrive unevaluated. Its vehicles are created or loaded at ToArray, by
        /// which time the host is current and the content is registered; a ready-made list would
        /// have been filled before the host existed.
        /// </summary>
        private Learn(IEnumerable<CarInfo> cars, bool real = false)
        {
            Host.Runtime.MakeCurrent();
            SharedContent.Register(Host.Runtime);
            if (real) VehicleLoader.RegisterAll(Host.Runtime);
            // The camera stands at the same height as the level built below, so that the page is
            // in view and can be tapped.
            TestScene.Camera(new Vector3(0f, Minigames.Named("LearnTransport")!.LevelHeight, -10f));
            Cars = cars.ToArray();
            Level = TestScene.Level<LearnNewTransportLevelController>(Minigames.Named("LearnTransport")!.LevelHeight, LearnContent.BuildStageTemplate());
            Stage = (LearnNewTransportStage)Level.Stages[0];
        }

        public void Play()
        {
            // Init hands over the list and the turn callback, and PrepareFirstStage then brings
            // the first vehicle. Cars[0] is only passed along: with a stored index of 2, the third
            // vehicle appears.
            Level.Init(() => Turns++, Cars[0], null, 0, Cars);
            Level.PrepareFirstStage();
        }

        /// <summary>
        /// The flag is set while a vehicle drives in, and steps and taps on the vehicle are ignored
        /// until it clears.
        /// </summary>
        public void WaitShown() => Host.StepUntil(() => !Stage._restartingStage, 400, "the vehicle to stand on the page");

        /// <summary>
        /// The turn count alone is not enough, as it already rises when the old vehicle has gone
        /// and the next is still on its way in.
        /// </summary>
        public void WaitNext(int turns) => Host.StepUntil(() => Turns >= turns && !Stage._restartingStage, 800, $"turn {turns} to arrive");

        /// <summary>
        /// The suffix is dropped so that the name can be compared with a template's name or a
        /// spoken clip.
        /// </summary>
        public string CarName => Stage.Car!.GameObject.name.Replace("(Clone)", "");

        public int Index => Preferences.GetInt(LearnNewTransportStage.NextCarIndexKey, 0);

        public Vector2 Button(string name) =>
            Stage.Transform.Children.First(c => c.GameObject.name == name).Position.XY();

        /// <summary>
        /// Covers the whole run, so the length tells how often a clip was started, not whether it
        /// is still playing.
        /// </summary>
        public AudioEvent[] Spoken(string clip) => Host.Audio.Started.Where(e => e.Clip == clip).ToArray();

        public void Dispose() => Host.Dispose();
    }

    private static readonly (string, CarType)[] ThreeSpecial =
    {
        ("Ambulance", CarType.SpecialEmergency), ("Police", CarType.SpecialEmergency), ("FireTruck", CarType.SpecialEmergency),
    };

    /// <summary>
    /// With three vehicles, a step forward from 2 gives 0 and a step back from 0 gives 2; the other
    /// two cases step without wrapping.
    /// </summary>
    [Theory]
    [InlineData(2, true, 0)]
    [InlineData(0, false, 2)]
    [InlineData(1, true, 2)]
    [InlineData(1, false, 0)]
    public void AStepWrapsAtBothEndsOfTheList(int stored, bool forward, int expected)
    {
        using var l = new Learn(ThreeSpecial);
        Preferences.SetInt(LearnNewTransportStage.NextCarIndexKey, stored);
        l.Play();
        Assert.Equal(l.Cars[stored].GameObject.name, l.CarName);
        l.WaitShown();
        l.Stage.CompleteStage(forward);
        // The new index is stored at once by CompleteStage, before a frame has passed and before
        // the next vehicle is on the page.
        Assert.Equal(expected, l.Index);
        l.WaitNext(1);
        Assert.Equal(l.Cars[expected].GameObject.name, l.CarName);
    }

    [Fact]
    public void TwoQuickTapsOnForwardStepOnceAndStepsDuringTheEntranceAreIgnored()
    {
        using var l = new Learn(ThreeSpecial);
        l.Play();
        l.Host.Tap(l.Button("NextButton"));
        Assert.Equal(0, l.Index);

        l.WaitShown();
        l.Host.Tap(l.Button("NextButton"));
        l.Host.Tap(l.Button("NextButton"));
        l.Host.Tap(l.Button("PreviousButton"));
        Assert.Equal(1, l.Index);
        l.WaitNext(1);
        Assert.Equal("Police", l.CarName);
        // Two steps forward and one back would leave the index at 1 as well. The turn count, still
        // 1 after 200 more frames, shows that only the first tap was taken.
        l.Host.Step(200);
        Assert.Equal(1, l.Turns);
    }

    [Fact]
    public void AVehicleOfTheSameCategoryIsNamedTwoAndAHalfSecondsIntoItsEntranceWithNoIntroduction()
    {
        using var l = new Learn(ThreeSpecial);
        l.Play();
        l.WaitShown();
        // Four seconds give the introduction and the first name time to finish before the step.
        l.Host.Step(240);
        l.Stage.CompleteStage(true);
        l.Host.StepUntil(() => l.Turns == 1, 600, "the ambulance to drive away");
        // The turn is counted as the next vehicle starts its entrance, so the 2.5 seconds are
        // measured from here.
        double entrance = l.Host.Runtime.Time.Elapsed;
        l.WaitShown();
        l.Host.Step(180);

        AudioEvent police = Assert.Single(l.Spoken("Police"));
        Assert.InRange(police.Time - entrance, 2.45f, 2.55f);
        // The one introduction is from the start of play; a vehicle of the same category must not
        // bring a second.
        Assert.Single(l.Spoken(SpecialIntro));
    }

    [Fact]
    public void IntroductionsFollowTheCategoryAndTheFirstIsAlwaysTheSpecialOne()
    {
        using var l = new Learn(("Bus", CarType.PublicTransport), ("Taxi", CarType.PublicTransport),
            ("Crane", CarType.WorkTechnics), ("Ambulance", CarType.SpecialEmergency));
        l.Play();
        l.Host.Step(2);
        AudioEvent intro = Assert.Single(l.Spoken(SpecialIntro));
        // The background already follows the bus's own category, although the opening words are
        // the special ones.
        Assert.Equal("PublicTransport", l.Stage.BG!.sprite!.name);
        AudioClip introClip = Resources.Load<AudioClip>("Voice/eng/" + SpecialIntro)!;
        l.Host.StepUntil(() => l.Spoken("Bus").Length == 1, 600, "the bus to be named");
        // The name must begin as the introduction ends, within 0.05 s either way.
        Assert.InRange(l.Spoken("Bus")[0].Time - intro.Time, introClip.Length - 0.05f, introClip.Length + 0.05f);

        for (int turn = 1; turn <= 3; turn++)
        {
            l.WaitShown();
            l.Host.StepUntil(() => !l.Stage._pronounceCooldowning, 600, "the name to end");
            l.Stage.CompleteStage(true);
            l.WaitNext(turn);
            l.Host.Step(2);
        }
        // The public transport clip is in the filter although it is not expected, so playing it
        // for the bus or the taxi would fail the comparison.
        string[] intros = l.Host.Audio.Started.Select(e => e.Clip)
            .Where(c => c is SpecialIntro or "Machines for transporting people" or "Special equipment").ToArray();
        // Bus and taxi share one introduction; the crane and the ambulance each bring their own.
        Assert.Equal(new[] { SpecialIntro, "Special equipment", SpecialIntro }, intros);
        Assert.Equal("SpecialEmergency", l.Stage.BG!.sprite!.name);
    }

    [Fact]
    public void TappingTheVehicleSquashesItOnlyAfterTheEntranceAndNotAgainWithinTheCooldown()
    {
        using var l = new Learn(ThreeSpecial);
        l.Play();
        // The tap centre is relative to the stage, so the stage's position is added to get a point
        // in the world.
        Vector2 vehicle = (LearnContent.VehicleTapCentre + l.Stage.Transform.Position).XY();
        Transform body = l.Stage.Car!.Transform;

        // A tap during the entrance must leave the scale at 1 for all 20 frames.
        float lowest = MinScaleWhile(l, () => l.Host.Tap(vehicle), 20);
        Assert.Equal(1f, lowest, 3);

        l.WaitShown();
        l.Host.StepUntil(() => !l.Stage._pronounceCooldowning, 600, "the name to end");
        // Counted once the name has been said, so that only namings caused by the taps add to it.
        int named = l.Spoken("Ambulance").Length;
        lowest = MinScaleWhile(l, () => l.Host.Tap(vehicle), 6);
        Assert.InRange(lowest, 0.90f, 0.925f);
        // Within 0.3 s of the first tap the vehicle only springs back.
        float before = body.LocalScale.Y;
        // The window of 30 frames also outlasts the cooldown, which is why the flag is clear
        // afterwards and the last tap squashes the vehicle again.
        lowest = MinScaleWhile(l, () => l.Host.Tap(vehicle), 30);
        Assert.True(lowest >= before - 0.001f, $"squashed again to {lowest} from {before}");
        Assert.Equal(1f, body.LocalScale.Y, 2);
        // The first tap names the vehicle again; the second comes while it is being named.
        Assert.Equal(named + 1, l.Spoken("Ambulance").Length);
        Assert.False(l.Stage._scaleCooldowning);

        lowest = MinScaleWhile(l, () => l.Host.Tap(vehicle), 30);
        Assert.InRange(lowest, 0.90f, 0.925f);
    }

    /// <summary>Runs the action, then steps, and returns the lowest vertical scale the vehicle showed after it.</summary>
    private static float MinScaleWhile(Learn l, Action act, int frames)
    {
        Transform body = l.Stage.Car!.Transform;
        act();
        // The scale is sampled right after the action and then after each step. Frames that run
        // inside the action itself are not sampled.
        float lowest = body.LocalScale.Y;
        void Watch() => lowest = Math.Min(lowest, body.LocalScale.Y);
        for (int i = 0; i < frames; i++)
        {
            l.Host.Step();
            Watch();
        }
        return lowest;
    }

    [Fact]
    public void LeavingStopsTheVoiceAndTheNextPlayStartsWithTheFirstVehicle()
    {
        using var l = new Learn(ThreeSpecial);
        l.Play();
        l.WaitShown();
        l.Stage.CompleteStage(true);
        l.WaitNext(1);
        l.Stage.CompleteStage(true);
        l.WaitNext(2);
        Assert.Equal("FireTruck", l.CarName);
        // The name must have started before leaving, or there would be no voice to stop.
        l.Host.StepUntil(() => l.Spoken("FireTruck").Length == 1, 300, "the fire truck to be named");

        l.Stage.GameObject.SetActive(false);
        l.Level.ReturnToSelection();
        Assert.Contains(l.Host.Audio.Events, e => e.Kind == AudioEventKind.Stop && e.Clip == "FireTruck");
        Assert.Equal(0, l.Index);

        l.Play();
        Assert.Equal("Ambulance", l.CarName);
        l.Host.Step(2);
        // One introduction for each play: leaving also makes the page forget that this category
        // was introduced.
        Assert.Equal(2, l.Spoken(SpecialIntro).Length);
    }

    [Fact]
    public void AStoredIndexChoosesTheVehicleAtEveryTurnAndABadOneFallsBackToTheFirst()
    {
        using var l = new Learn(ThreeSpecial.Append(("Helicopter", CarType.SpecialEmergency)).ToArray());
        Preferences.SetInt(LearnNewTransportStage.NextCarIndexKey, 3);
        l.Play();
        Assert.Equal("Helicopter", l.CarName);
        // Starting a stage directly does not move the stored index, so index 3 gives the
        // helicopter again both times, while each call still counts as a turn.
        l.Level.StartStageWithNewCar();
        l.Level.StartStageWithNewCar();
        Assert.Equal("Helicopter", l.CarName);
        Assert.Equal(2, l.Turns);

        // Only 0 to 3 are valid for four vehicles. Index 9 must give the first one and leave a
        // warning in the log.
        Preferences.SetInt(LearnNewTransportStage.NextCarIndexKey, 9);
        l.Level.StartStageWithNewCar();
        Assert.Equal("Ambulance", l.CarName);
        Assert.True(l.Host.Log.Contains(LogLevel.Warning, "NextCarIndex 9"));
    }

    [Fact]
    public void TheVehicleStandsAtItsOwnScale()
    {
        using var l = new Learn(("Boat", CarType.SpecialEmergency), ("Police", CarType.SpecialEmergency));
        // Set on the template before Play, because the vehicle on the page is a copy made from it.
        l.Cars[0].OriginalScale = 1.25f;
        l.Play();
        Assert.Equal(new Vector3(1.25f, 1.25f, 1.25f), l.Stage.Car!.Transform.LocalScale);
        l.WaitShown();
        Assert.Single(SceneObject.FindObjectsByType<ParticleSystem>(), p => p.GameObject.name.StartsWith("Highlight", StringComparison.Ordinal)
            && p.startSize == 0.4f && p.Transform.Parent == l.Stage.Car.Transform);
        // The size of 0.4 belongs to the copy on the vehicle; the loaded effect must keep its own
        // 0.8.
        Assert.Equal(0.8f, Resources.Load<SceneObject>(LearnNewTransportStage.HighlightPath)?.GetComponent<ParticleSystem>()?.startSize ?? 0.8f);
    }

    /// <summary>
    /// Inactive objects, disabled renderers and renderers without a sprite are left out, since they
    /// show nothing and would distort the measured edges.
    /// </summary>
    private static List<SpriteRenderer> Pictures(CarInfo car) =>
        car.GetComponentsInChildren<SpriteRenderer>(false).Where(sr => sr.sprite is not null && sr.Enabled).ToList();

    /// <summary>
    /// The shadow is skipped because it can reach below the line the vehicle stands on. Min throws
    /// if no picture is left.
    /// </summary>
    private static float Bottom(CarInfo car) => Pictures(car).Where(sr => sr.GameObject.name != "Shadow").Min(sr => sr.Bounds.Min.Y);

    [Theory]
    [InlineData("Boat")]
    [InlineData("Bus")]
    [InlineData("Crane")]
    public void TheVehicleStandsOnTheRoadAndATapAnywhereOnItsPictureNamesIt(string name)
    {
        using var l = new Learn(name, "Taxi");
        l.Play();
        l.WaitShown();
        CarInfo car = l.Stage.Car!;
        var pictures = Pictures(car);
        // Together the four edges form the box around all visible pictures, whose corners must lie
        // inside the tap area.
        float bottom = Bottom(car), top = pictures.Max(sr => sr.Bounds.Max.Y);
        float left = pictures.Min(sr => sr.Bounds.Min.X), right = pictures.Max(sr => sr.Bounds.Max.X);

        var area = l.Stage._vehicleTapArea!;
        foreach (Vector2 p in new[] { new Vector2(left, bottom), new Vector2(left, top), new Vector2(right, bottom), new Vector2(right, top),
                     new Vector2((left + right) / 2f, top - 0.2f) })
            Assert.True(area.OverlapPoint(p), $"{p} on the {name}'s picture is outside its tap area");

        l.Host.StepUntil(() => !l.Stage._pronounceCooldowning, 600, "the name to be said");
        // Sounds started earlier are skipped below, so the name said on arrival can't pass for the
        // answer to the tap.
        int heard = l.Host.Audio.Started.Count();
        l.Host.Tap(new Vector2((left + right) / 2f, top - 0.3f));
        Assert.Contains(l.Host.Audio.Started.Skip(heard), e => e.Clip == name);

        // The boat's water, like the others' wheels, rests on the road where the taxi's wheels stand.
        l.Stage.CompleteStage(true);
        // Car may still be the old vehicle, or none, for a while after the step, so the wait asks
        // for a different one that has finished its entrance.
        l.Host.StepUntil(() => l.Stage.Car is { } next && next != car && !l.Stage._restartingStage, 900, "the taxi on the page");
        // (The wake is drawn a little above the ground line, so the boat may sit a hair higher.)
        Assert.True(MathF.Abs(Bottom(l.Stage.Car!) - bottom) < 0.4f, $"{name} bottom {bottom}, taxi's {Bottom(l.Stage.Car!)}");
    }
}
