/*
 * Plays the refuelling stage on a headless host, sending touches and stepping frames, then reads
 * the stage's own fields to check pistol, pump, needle, fuel window, hose and cheers. The nested
 * Station owns the host and one stage instance, and a test builds its own Station and disposes it.
 * The usual path is Arrive, then InsertPistol (Grab followed by DropAt), then Press or
 * PressWhenReady. Arrive has to come first, because the tank position is read from the stage's
 * current car and the pistol must be on the pump before it can be grabbed. Calling Arrive again on
 * the same Station brings the next vehicle, which is how leftovers from the previous one are
 * caught.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Tweening;
using LittleWheels.Game.Audio;
using LittleWheels.Game.Content;
using LittleWheels.Game.Stages.Garage;
using LittleWheels.Game.Tests.Levels;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Tests.Stages;

public class RefuelTests
{
    /// <summary>The real filling station at the origin, a camera on it and a plain vehicle with a tank.</summary>
    private sealed class Station : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly RefuelStage Stage;
        public int Completions;
        private Vector2 _finger;

        /// <summary>
        /// The tweak edits the template before it is instantiated, so the stage under test carries
        /// the changed values from the start, before its first frame.
        /// </summary>
        public Station(int seed = 1, Action<RefuelStage>? tweak = null)
        {
            Host = TestScene.Host(seed);
            Camera cam = TestScene.Camera(new Vector3(0f, 0f, -10f));
            MainScene.FitWidth(cam);
            RefuelStage template = RefuelContent.BuildStageTemplate();
            tweak?.Invoke(template);
            Stage = SceneObject.Instantiate(template);
            Host.Step();
        }

        public RefuelPistol Pistol => Stage._refuelPistol!;
        public PumpBehaviour Pump => Stage._pump!;
        public Vector3 Tank => Stage.Car!.RefuelingTank!.Position;
        /// <summary>
        /// Rest angles and turns are compared as signed degrees, so the raw Euler angle is folded
        /// first.
        /// </summary>
        public float Needle => Signed(Stage._refuelingProgressArrow!.LocalEulerAngles.Z);

        public static CarInfo Vehicle(string name = "Taxi")
        {
            CarInfo car = TestScene.Vehicle(name);
            SceneObject tank = SceneObject.CreateTemplate("RefuelingTank", car.Transform);
            tank.Transform.LocalPosition = new Vector3(-1.6f, 1.2f, 0f);
            car.RefuelingTank = tank.Transform;
            return car;
        }

        /// <summary>Brings a vehicle in and waits for the pistol to hang on the pump.</summary>
        public void Arrive(CarInfo? car = null)
        {
            // Init hands over the vehicle and the completion callback before execution starts, and
            // the step after the transition comes last. Completions counts the callback, so a test
            // can tell one finish from none or two.
            Stage.Init(() => Completions++, car ?? Vehicle(), null);
            Stage.StartStageExecution();
            Stage.PrepareStageAfterTransition(null);
            // Both conditions matter: the flag says the pistol accepts touches, the distance says
            // it has arrived where Grab will look for it. The wait is limited to 400 frames.
            Host.StepUntil(() => Pistol._active && Vector3.Distance(Pistol.Transform.Position, Pistol._startPosition!.Position) < 0.3f,
                400, "the pistol on the pump");
        }

        public void Grab()
        {
            // The finger position is kept because DropAt starts its drag from it, so Grab has to
            // run before DropAt.
            _finger = Pistol.Collider!.Bounds.Center.XY();
            Host.TouchDown(_finger);
            Assert.True(Pistol.IsDragging, "pistol picked up");
        }

        /// <summary>Carries the held pistol so that its spout ends <paramref name="offset"/> from the tank, and lets go.</summary>
        public void DropAt(Vector2 offset)
        {
            // The finger holds the pistol away from the spout, so the finger travels by the
            // distance the spout still has to go. With the finger at (3, 0), the spout at (2, 0)
            // and the tank at (-1.6, 1.2), a zero offset moves the finger by (-3.6, 1.2) to (-0.6,
            // 1.2), which puts the spout on the tank.
            Vector2 handle = Pistol._pistolHandle!.Position.XY();
            Vector2 target = _finger + (Tank.XY() + offset - handle);
            Vector2 from = _finger;
            // Ten small moves imitate a real drag; the last has i / 10 = 1, so the finger is
            // released exactly at the target.
            for (int i = 1; i <= 10; i++)
            {
                _finger = Vector2.Lerp(from, target, i / 10f);
                Host.TouchMove(_finger);
            }
            Host.TouchUp(_finger);
        }

        public void InsertPistol()
        {
            Grab();
            DropAt(Vector2.Zero);
            Host.Step(10);
        }

        public Vector2 PumpPoint => Pump.Collider!.Bounds.Center.XY();

        /// <summary>
        /// Taps whatever state the pump is in, which lets tests send presses that must be ignored.
        /// PressWhenReady is the variant for presses that must count.
        /// </summary>
        public void Press(Vector2? at = null) => Host.Tap(at ?? PumpPoint);

        public void PressWhenReady()
        {
            Host.StepUntil(() => !Pump._cooldowning, 120, "the pump lever to come back up");
            Press();
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Folds an angle into -180 to 180. The needle at -22 may be read as 338, which becomes 338 -
    /// 360 = -22; the remainder keeps its sign in C#, so -190 takes the other branch and becomes
    /// 170.
    /// </summary>
    private static float Signed(float z)
    {
        z %= 360f;
        if (z > 180f) z -= 360f;
        if (z < -180f) z += 360f;
        return z;
    }

    /// <summary>
    /// The two distances lie just either side of the snap limit, so moving that limit by more than
    /// a tenth of a unit or so breaks one of the cases.
    /// </summary>
    [Theory]
    [InlineData(1.9f, true)]
    [InlineData(2.1f, false)]
    public void ThePistolSnapsOnlyWhenItsSpoutIsCloserThanTheSnapDistance(float distance, bool snaps)
    {
        using var s = new Station();
        s.Arrive();
        s.Grab();
        // Short of the tank, on the pump's side, so the finger (behind the spout) is not on the inlet either.
        s.DropAt(new Vector2(-distance, 0f));
        s.Host.Step(30);

        if (snaps)
        {
            // Inserting the pistol is worth half of the stage, and control passes from one part to
            // the other: the pistol stops reacting and the pump starts.
            Assert.Equal(50, s.Stage.Progress);
            Assert.True(s.Pump._active);
            Assert.False(s.Pistol._active);
            Assert.True(Vector2.Distance(s.Pistol._pistolHandle!.Position.XY(), s.Tank.XY()) < 0.01f, "spout sits on the tank");
            Assert.True(s.Pistol._holeSprite!.ActiveSelf);
            Assert.Contains(s.Host.Audio.Started, e => e.Clip == "drag_success");
        }
        else
        {
            Assert.Equal(0, s.Stage.Progress);
            Assert.False(s.Pump._active);
            Assert.True(s.Pistol._active);
            Assert.True(Vector3.Distance(s.Pistol.Transform.Position, s.Pistol._startPosition!.Position) < 0.01f, "back on the pump");
            Assert.False(s.Pistol._holeSprite!.ActiveSelf);
        }
    }

    [Fact]
    public void AMissedPistolCanBeTakenAgainWhileItGlidesBack()
    {
        // Without chatter nothing else kills the glide on pick-up.
        using var s = new Station(tweak: t => t._refuelPistol!._playChatter = false);
        s.Arrive();
        s.Grab();
        s.DropAt(new Vector2(5f, 0f));
        // Six frames are few enough to catch the pistol on its way, which the next check confirms;
        // without that, the second grab would prove nothing.
        s.Host.Step(6);
        Vector3 midGlide = s.Pistol.Transform.Position;
        Assert.True(Vector3.Distance(midGlide, s.Pistol._startPosition!.Position) > 0.5f, "still on its way back");

        s.Grab();
        s.Host.Step(30);
        // Thirty frames are enough for a missed pistol to get home, so a glide that survived the
        // pick-up would show here as a moved pistol.
        Assert.True(Vector3.Distance(s.Pistol.Transform.Position, midGlide) < 0.01f, "stays in the hand, not pulled home");
        s.DropAt(Vector2.Zero);
        s.Host.Step(10);
        Assert.Equal(50, s.Stage.Progress);
    }

    [Fact]
    public void EachPressTurnsTheNeedleAndTheLastOneFinishesTheVehicle()
    {
        using var s = new Station();
        s.Arrive();
        float rest = s.Needle;
        Assert.Equal(RefuelContent.NeedleRestAngle, rest, 2);
        s.InsertPistol();

        for (int press = 1; press <= 8; press++)
        {
            s.PressWhenReady();
            Assert.Equal(press, s.Stage._refuelingPumpCurrentStep);
            if (press < 8) s.Host.Step(40);
            // Each press turns the needle 11 degrees down from rest. The eighth is left out here
            // because no frames have run since it; its full turn of 8 x 11 = 88 is checked after
            // the loop.
            Assert.True(press == 8 || Math.Abs(s.Needle - (rest - 11f * press)) < 0.05f, $"needle after press {press}: {s.Needle}");
        }
        s.Host.Step(45);
        // The counter read 8 straight after the last press and is back at 0 once the stroke has
        // ended, while the needle stays at its final angle.
        Assert.Equal(0, s.Stage._refuelingPumpCurrentStep);
        Assert.False(s.Pump._active);
        Assert.Equal(rest - 88f, s.Needle, 1);
        s.Host.StepUntil(() => s.Completions == 1, 600, "the drive-away to end");
        Assert.False(s.Stage.Car!.GameObject.ActiveSelf);
    }

    [Fact]
    public void PressesDuringTheLeverStrokeOrBesideThePumpAreIgnored()
    {
        using var s = new Station();
        s.Arrive();
        s.InsertPistol();
        s.Press();
        Assert.Equal(1, s.Stage._refuelingPumpCurrentStep);

        // The stroke takes 0.7 s: 0.5 s in, the pump is still locked.
        s.Host.Step(28);
        Assert.True(s.Pump._cooldowning);
        s.Press();
        Assert.Equal(1, s.Stage._refuelingPumpCurrentStep);

        s.Host.StepUntil(() => !s.Pump._cooldowning, 60, "the lever to come back up");
        // A tap 0.3 to the right of the collider at mid-height misses the pump. The pump is
        // unlocked by now, so only the position can be the reason it is ignored, and the tap on
        // the pump right after it does count.
        Bounds pump = s.Pump.Collider!.Bounds;
        s.Press(new Vector2(pump.Max.X + 0.3f, pump.Center.Y));
        Assert.Equal(1, s.Stage._refuelingPumpCurrentStep);
        s.Press();
        Assert.Equal(2, s.Stage._refuelingPumpCurrentStep);
    }

    /// <summary>
    /// With 90 frames the pump is already visibly pulsing when pressed; with 20 the press comes
    /// early, and the check for a visible pulse is skipped.
    /// </summary>
    [Theory]
    [InlineData(90)]
    [InlineData(20)]
    public void APressStopsThePulsingForGoodAndLeavesThePumpShown(int framesBeforePress)
    {
        using var s = new Station();
        s.Arrive();
        s.InsertPistol();
        Vector3 rest = s.Pump._startScale;
        s.Host.Step(framesBeforePress);
        if (framesBeforePress > 60) Assert.True(s.Pump.Transform.LocalScale.X > rest.X + 0.001f, "pulsing before the press");

        s.Press();
        s.Host.Step(20);
        Assert.Equal(rest.X, s.Pump.Transform.LocalScale.X, 3);
        // Two more seconds give a pulse that was only paused, or scheduled for later, time to show
        // up as a changed scale.
        s.Host.Step(120);
        Assert.Equal(rest.X, s.Pump.Transform.LocalScale.X, 3);
        s.PressWhenReady();
        s.Host.Step(120);
        Assert.Equal(rest.X, s.Pump.Transform.LocalScale.X, 3);
        Assert.All(s.Pump.GetComponentsInChildren<SpriteRenderer>(true), sr => Assert.Equal(1f, sr.Color.A, 3));
        // The hose is checked by its own reference, so the result does not depend on it being a
        // child of the pump at this moment.
        Assert.Equal(1f, s.Pump._hose!.GetComponent<SpriteRenderer>()!.Color.A, 3);
    }

    [Fact]
    public void TheFillWindowRisesOverAllThePressesAndStartsEmptyForTheNextVehicle()
    {
        using var s = new Station();
        // One material reference is read across both vehicles, so the test relies on the pump
        // writing to the same instance throughout.
        Material fill = s.Pump._fuelPumpMaterial!;
        float Fill() => fill.GetFloat(PumpBehaviour.FillProgressProperty);
        s.Arrive();
        s.InsertPistol();
        Assert.Equal(0f, Fill(), 3);
        var seen = new List<float>();
        for (int press = 0; press < s.Stage._refuelingPumpSteps; press++)
        {
            s.PressWhenReady();
            s.Host.Step(40);
            seen.Add(Fill());
        }
        // The shader reads 0 as empty and 1 as full: a quarter after two of eight presses, full only at the last.
        Assert.Equal(0.25f, seen[1], 3);
        Assert.All(seen.Take(seen.Count - 1), f => Assert.True(f < 0.99f, $"full before the last press: {string.Join(", ", seen)}"));
        Assert.Equal(1f, seen[^1], 3);

        s.Host.StepUntil(() => s.Completions == 1, 900, "the drive-away");
        s.Arrive();
        Assert.Equal(0f, Fill(), 3);
    }

    [Fact]
    public void APistolLetGoWhereTheHintsHandStopsGoesIntoTheTankWhereverItWasHeld()
    {
        using var s = new Station();
        s.Arrive();
        // The test vehicle's tank is created without any renderer, so a sprite found here was
        // added when the vehicle arrived.
        Assert.True(s.Stage.Car!.RefuelingTank!.GetComponentsInChildren<SpriteRenderer>().Any(sr => sr.sprite is not null),
            "the inlet is drawn on the tank");
        // Held by the far end of its grip, the spout is well away from the finger.
        Bounds grip = s.Pistol.Collider!.Bounds;
        // The touch lands 0.1 inside the left edge of the grip, so it still hits the collider.
        // Unlike DropAt, this drag aims the finger and not the spout at the goal, as a child
        // following the hint would.
        var finger = new Vector2(grip.Min.X + 0.1f, grip.Center.Y);
        s.Host.TouchDown(finger);
        Assert.True(s.Pistol.IsDragging);
        Vector3 handStops = s.Stage._hintInfos[0].EndTransform!.Position;
        Vector2 to = new(handStops.X, handStops.Y);
        for (int i = 1; i <= 10; i++) s.Host.TouchMove(Vector2.Lerp(finger, to, i / 10f));
        s.Host.TouchUp(to);
        s.Host.Step(30);
        Assert.Equal(50, s.Stage.Progress);
        Assert.True(Vector2.Distance(s.Pistol._pistolHandle!.Position.XY(), s.Tank.XY()) < 0.01f, "spout sits on the tank");
    }

    [Fact]
    public void AfterTheLastPressThePistolGoesBackToThePumpAndItsHoseStaysOnScreen()
    {
        using var s = new Station();
        s.Arrive();
        s.InsertPistol();
        for (int press = 0; press < s.Stage._refuelingPumpSteps; press++) s.PressWhenReady();
        Camera cam = Camera.Main!;
        // The orthographic size is half the view height. The camera sits at x 0, y 0, so comparing
        // absolute coordinates with the half extents covers all four edges.
        float halfH = cam.orthographicSize, halfW = halfH * cam.Aspect;
        LineRenderer line = s.Stage.hose!._line!;
        for (int frame = 0; frame < 480 && s.Completions == 0; frame++)
        {
            s.Host.Step();
            // A disabled line draws nothing, so its stored points may lie anywhere.
            if (!line.Enabled) continue;
            foreach (Vector3 p in line.Positions.ToArray())
                Assert.True(MathF.Abs(p.X) <= halfW && MathF.Abs(p.Y) <= halfH, $"hose point {p} off screen on frame {frame}");
        }
        Assert.True(Vector3.Distance(s.Pistol.Transform.Position, s.Pistol._startPosition!.Position) < 0.05f, "the pistol rests on the pump");
    }

    [Fact]
    public void CheersFollowOnlyPressesTwoToFiveAndOnlyEveryOtherPressOverall()
    {
        using var s = new Station(seed: 5);
        s.Arrive();
        var cheers = new HashSet<string>(new[] { "You're doing great!", "That's it", "Keep on" });
        var cheeredAt = new HashSet<(int step, bool evenH)>();
        for (int round = 0; round < 60; round++)
        {
            // The counter is set by hand and Pump called directly, so neither touches nor the
            // lever lock get in the way. Values 0 to 6 make this press number 1 to 7; the eighth,
            // which would finish the vehicle, is left out.
            for (int before = 0; before < 7; before++)
            {
                s.Stage._refuelingPumpCurrentStep = before;
                bool even = s.Stage._h % 2 == 0;
                // Clips already started are counted first and skipped afterwards, so a cheer is
                // credited only to the press that caused it.
                int heard = s.Host.Audio.Started.Count();
                s.Stage.Pump();
                if (s.Host.Audio.Started.Skip(heard).Any(e => cheers.Contains(e.Clip)))
                    cheeredAt.Add((before + 1, even));
            }
        }
        // This check would also pass if no cheer were ever heard; the two that follow require
        // cheers at both ends of the range, presses 2 and 5.
        Assert.All(cheeredAt, c => Assert.True(c.evenH && c.step is >= 2 and <= 5, $"cheer after press {c.step}, even count {c.evenH}"));
        Assert.Contains((2, true), cheeredAt);
        Assert.Contains((5, true), cheeredAt);
    }

    /// <summary>
    /// Two presses take 44 to 22 and 0 to -22, so the second case also covers a needle that crosses
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(44f)]
    [InlineData(0f)]
    public void TheNeedleAndTheCountStartAfreshForTheNextVehicle(float restAngle)
    {
        using var s = new Station(tweak: t => t._refuelingProgressArrow!.LocalRotation = Rotation.AboutZ(restAngle));
        s.Arrive();
        s.InsertPistol();
        s.Press();
        s.PressWhenReady();
        s.Host.Step(60);
        Assert.Equal(restAngle - 22f, s.Needle, 1);

        s.Arrive(Station.Vehicle("Bus"));
        Assert.Equal(restAngle, s.Needle, 1);
        // The start rotation must not be taken again from a needle that has already turned: with a
        // rest angle of 44 it would then read 22.
        Assert.Equal(restAngle, s.Stage._refuelingProgressArrowStartRotation, 3);
        // Left after two presses: the next vehicle still needs all eight.
        Assert.Equal(0, s.Stage._refuelingPumpCurrentStep);
    }

    [Fact]
    public void APumpStrokeCutShortByATweenKillDoesNotLockTheNextVehicle()
    {
        using var s = new Station();
        s.Arrive();
        s.InsertPistol();
        s.Press();
        s.Host.Step(5);
        // Killing the tweens mid-stroke means the end of the stroke never unlocks the pump, so the
        // flag stays set however many frames pass. The next arrival has to clear it, and the plain
        // Press below would be ignored if it did not.
        Tween.KillAll();
        s.Host.Step(120);
        Assert.True(s.Pump._cooldowning, "the stroke never finished");

        s.Arrive(Station.Vehicle("Bus"));
        s.InsertPistol();
        s.Press();
        Assert.Equal(1, s.Stage._refuelingPumpCurrentStep);
    }

    [Fact]
    public void LeavingTheStageHidesThePumpAtOnceEvenWhileItFadesIn()
    {
        using var s = new Station();
        s.Arrive();
        s.InsertPistol();
        s.Host.Step(3);
        s.Stage.GameObject.SetActive(false);
        // Ninety frames after the stage is switched off, a fade still running would have made the
        // pump visible again. The renderer search includes inactive objects, since the stage is
        // inactive by now.
        s.Host.Step(90);
        Assert.All(s.Pump.GetComponentsInChildren<SpriteRenderer>(true), sr => Assert.Equal(0f, sr.Color.A, 3));
        Assert.Same(s.Pump.Transform, s.Pump._hose!.Parent);
    }

    /// <summary>
    /// The names come from the game's own vehicle list, so a vehicle added to the Refuel minigame
    /// is tested without touching this class.
    /// </summary>
    public static IEnumerable<object[]> RefuelVehicles() => Minigames.Named("Refuel")!.VehicleList.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(RefuelVehicles))]
    public void EveryVehicleCanTakeThePistolWithItFullyOnScreen(string name)
    {
        using var s = new Station();
        GameContent.Register(s.Host.Runtime);
        CarInfo car = VehicleLoader.Load(name)!;
        Assert.NotNull(car);
        Assert.NotEmpty(car.WheelsSRs);
        s.Arrive(car);
        s.InsertPistol();
        Assert.Equal(50, s.Stage.Progress);

        Camera cam = Camera.Main!;
        float h = cam.orthographicSize, w = h * cam.Aspect;
        Bounds pistol = s.Pistol.GetComponent<SpriteRenderer>()!.Bounds;
        Assert.True(pistol.Min.X > -w && pistol.Max.X < w && pistol.Min.Y > -h && pistol.Max.Y < h, $"{name}: pistol at {pistol.Min}..{pistol.Max}");
        Bounds gauge = s.Stage._refuelingProgressArrow!.Parent!.GetComponent<SpriteRenderer>()!.Bounds;
        // The needle's parent is the gauge; the top of the inserted pistol has to stay below its
        // lower edge.
        Assert.True(pistol.Max.Y < gauge.Min.Y, $"{name}: the pistol covers the gauge");
    }
}
