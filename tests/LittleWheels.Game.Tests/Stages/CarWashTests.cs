/*
 * Checks the counting rules of the car wash stage directly, with no bot or finger. The nested Wash
 * fixture builds the stage, brings in a test vehicle and waits for the foam points, after which
 * tests move small tagged trigger probes onto chosen points. The stage's _curStep runs from 0
 * (foam) through 1 (brush) and 2 (water) to 3 (finished), and each step has its own counter. Tests
 * step extra frames between steps so that fades and tool changes can play out.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Storage;
using LittleWheels.Game.Content;
using LittleWheels.Game.Stages.Garage;
using LittleWheels.Game.Tests.Levels;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Tests.Stages;

public class CarWashTests
{
    /// <summary>
    /// Parking place for probes, well away from the vehicle, so that a probe moved here ends its
    /// contact.
    /// </summary>
    private static readonly Vector3 Far = new(100f, 100f, 0f);

    private sealed class Wash : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the host exists by the time the
        /// stage is instantiated. The fixture owns it and disposes it.
        /// </summary>
        public readonly HeadlessHost Host = TestScene.Host();
        public readonly CarWashStage Stage;
        public int Completions;
        private readonly Dictionary<string, SceneObject> _probes = new();

        public Wash(int foamPoints, bool firstWash = false)
        {
            Stage = SceneObject.Instantiate(CarWashContent.BuildStageTemplate());
            // Set before Init and the start of the stage, so the whole run sees the chosen value.
            Stage._firstWash = firstWash;
            Stage.Init(() => Completions++, TestScene.Vehicle("Taxi", foamPoints), null);
            Stage.StartStageExecution();
            Stage.PrepareStageAfterTransition(null);
            // Touches count only on points that are live, so construction does not return until
            // the foam parent is active.
            Host.StepUntil(() => Stage._foamParent!.GameObject.ActiveInHierarchy, 300, "the foam to be laid on the vehicle");
        }

        /// <summary>
        /// The vehicle uses the first points of the pool, one for each foam position. Take stops at
        /// the end of the pool, so 320 positions yield 312 points.
        /// </summary>
        public FoamPoint[] Points => Stage._foamPoints.Take(Stage.Car!.FoamPositions.Length).ToArray();

        /// <summary>A working collider with the given tag enters and leaves the point once.</summary>
        public void Touch(string tag, FoamPoint point)
        {
            // One probe is kept for each tag and reused. A new one is stepped at the parking place
            // first, so its first contact is a real entry from outside.
            if (!_probes.TryGetValue(tag, out SceneObject? probe))
            {
                probe = new SceneObject(tag + "Probe") { tag = tag };
                probe.Transform.Position = Far;
                // Kinematic and trigger together make the probe report contacts without being
                // pushed around by physics.
                probe.AddComponent<Rigidbody2D>().isKinematic = true;
                CircleCollider2D c = probe.AddComponent<CircleCollider2D>();
                c.IsTrigger = true;
                c.Radius = 0.05f;
                _probes[tag] = probe;
                Host.Step(2);
            }
            // Frames are stepped both on the point and away from it, so that entry and exit are
            // both seen and the next touch counts as a new contact.
            probe.Transform.Position = point.Transform.Position;
            Host.Step(2);
            probe.Transform.Position = Far;
            Host.Step(2);
        }

        public void TouchAll(string tag, int count)
        {
            foreach (FoamPoint p in Points.Take(count)) Touch(tag, p);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Both rows fit a threshold near 0.93: 13 of 14 is 0.929 and not enough, so all 14 are needed,
    /// while 18 of 20 is 0.90 and 19 of 20 is 0.95.
    /// </summary>
    [Theory]
    [InlineData(14, 14)]
    [InlineData(20, 19)]
    public void AStepEndsWhenStrictlyMoreThanTheThresholdHasReported(int points, int needed)
    {
        using var w = new Wash(points);
        w.TouchAll("FoamTool", needed - 1);
        Assert.Equal(0, w.Stage._curStep);
        w.Touch("FoamTool", w.Points[needed - 1]);
        Assert.Equal(1, w.Stage._curStep);
        Assert.Equal(needed, w.Stage._foamPlaced);

        w.Host.Step(90);
        // Two passes, because a point counts only at its second brush contact. Together they leave
        // the counter one short.
        w.TouchAll("BrushTool", needed - 1);
        w.TouchAll("BrushTool", needed - 1);
        Assert.Equal(1, w.Stage._curStep);
        w.Touch("BrushTool", w.Points[needed - 1]);
        w.Touch("BrushTool", w.Points[needed - 1]);
        Assert.Equal(2, w.Stage._curStep);
        // Progress trails _curStep: it still reads 33 as step 2 begins, and shows 66 once water
        // contacts have come in.
        Assert.Equal(33, w.Stage.Progress);
    }

    [Fact]
    public void FoamPositionsBeyondThePoolAreLeftOutWithAWarning()
    {
        using var w = new Wash(CarWashStage.PooledFoamNum + 8);
        // The warning names the number asked for, 312 + 8 = 320, not the number used.
        Assert.True(w.Host.Log.Contains(LogLevel.Warning, "320 foam positions"));
        Assert.Equal(CarWashStage.PooledFoamNum, w.Points.Count(p => p.GameObject.ActiveSelf));
        // 291 of 312 is the first count above the threshold.
        w.TouchAll("FoamTool", 290);
        Assert.Equal(0, w.Stage._curStep);
        w.Touch("FoamTool", w.Points[290]);
        Assert.Equal(1, w.Stage._curStep);
    }

    [Fact]
    public void FoamingEndsWithTheWholeBodyWhiteAndTheBrushBroughtIn()
    {
        using var w = new Wash(14);
        Assert.True(w.Stage._foamTool!.GameObject.ActiveSelf);
        Assert.False(w.Stage._brushTool!.GameObject.ActiveSelf);
        w.TouchAll("FoamTool", 14);
        w.Host.Step(60);
        Assert.All(w.Points, p => Assert.True(p.Sr!.Enabled && p.Sr.Color.A > 0.99f));
        Assert.True(w.Stage._brushTool.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheFirstHintStartsAtTheFoamGunAndMovesToTheWaterGunAfterFoaming()
    {
        using var w = new Wash(14);
        var hint = w.Stage._hintInfos[0];
        Vector3 foamStand = w.Stage._foamTool!.GetStartTransform()!.Position;
        Vector3 waterStand = w.Stage._waterTool!.GetStartTransform()!.Position;
        Assert.Equal(foamStand, hint.StartTransform!.Position);
        // The spline is checked as well as the start transform, because the two can disagree if
        // only one of them is moved.
        Assert.True(Vector3.Distance(foamStand, hint.PathSpline!.GetPoint(0f)) < 1e-3f, "the hand's path starts at the foam gun");

        w.TouchAll("FoamTool", 14);
        w.Host.Step(40);
        Assert.Equal(waterStand, hint.StartTransform.Position);
        Assert.True(Vector3.Distance(waterStand, hint.PathSpline.GetPoint(0f)) < 1e-3f, "the hand's path starts at the water gun");
        Assert.True(Vector3.Distance(hint.EndTransform!.Position, hint.PathSpline.GetPoint(1f)) < 1e-3f, "the path still ends over the body");
    }

    [Fact]
    public void LateReportsOfAFinishedStepOnlyMoveProgress()
    {
        using var w = new Wash(20);
        // With 20 points the step ends at the 19th, which leaves Points[19] untouched for the late
        // contact.
        w.TouchAll("FoamTool", 19);
        Assert.Equal(1, w.Stage._curStep);
        w.Host.Step(60);

        w.Touch("FoamTool", w.Points[19]);
        // The late contact is added neither to the finished foam counter nor to the brush counter
        // of the current step.
        Assert.Equal(19, w.Stage._foamPlaced);
        Assert.Equal(0, w.Stage._foamCleaned);
        Assert.Equal(33, w.Stage.Progress);
        Assert.Equal(1, w.Stage._curStep);
    }

    [Fact]
    public void APointCountsOnlyAtItsSecondBrushContact()
    {
        using var w = new Wash(14);
        w.TouchAll("FoamTool", 14);
        w.Host.Step(60);
        FoamPoint p = w.Points[3];

        w.Touch("BrushTool", p);
        Assert.Equal(0, w.Stage._foamCleaned);
        // The first brush contact only halves the foam's opacity; the second swaps in the stain
        // sprite and reports the point.
        Assert.Equal(0.5f, p.Sr!.Color.A, 3);

        w.Touch("BrushTool", p);
        Assert.Equal(1, w.Stage._foamCleaned);
        Assert.Same(p._stainSprite, p.Sr.sprite);
        w.Touch("BrushTool", p);
        Assert.Equal(1, w.Stage._foamCleaned);
    }

    [Fact]
    public void RinsingCountsAnyUnrinsedPointButOnlyInTheWaterStep()
    {
        // 28 of 30 is 0.933, just over the threshold, so the foam step ends with two points never
        // touched by the gun.
        using var w = new Wash(30);
        w.TouchAll("FoamTool", 28);
        w.Host.Step(60);
        w.Touch("WaterTool", w.Points[0]);
        Assert.Equal(0, w.Stage._soapCleaned);

        // Skipping points 0 and 1 leaves exactly the 28 that the brush step needs, including 28
        // and 29, which the gun never reached.
        foreach (FoamPoint p in w.Points.Skip(2))
        {
            w.Touch("BrushTool", p);
            w.Touch("BrushTool", p);
        }
        Assert.Equal(2, w.Stage._curStep);
        w.Host.Step(60);

        // Point 0 was rinsed too early and never counts; point 1 never showed its stain and still counts.
        w.Touch("WaterTool", w.Points[0]);
        Assert.Equal(0, w.Stage._soapCleaned);
        w.Touch("WaterTool", w.Points[1]);
        Assert.Equal(1, w.Stage._soapCleaned);
        Assert.Equal(66, w.Stage.Progress);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFinishedWashSparklesAndSavesTheStatusUnlessItIsTheFirstWash(bool firstWash)
    {
        using var w = new Wash(14, firstWash);
        w.TouchAll("FoamTool", 14);
        w.Host.Step(60);
        foreach (FoamPoint p in w.Points)
        {
            w.Touch("BrushTool", p);
            w.Touch("BrushTool", p);
        }
        w.Host.Step(60);
        w.TouchAll("WaterTool", 14);
        Assert.Equal(3, w.Stage._curStep);
        CarInfo car = w.Stage.Car!;

        // Reaching step 3 is not yet 100: Progress gets there only when the light sweep is over.
        w.Host.StepUntil(() => w.Stage.Progress == 100, 200, "the light sweep to cross the vehicle");
        Assert.True(car.SparklePs!.IsPlaying);
        // For a first wash the key must be missing altogether, not merely hold another value.
        if (firstWash) Assert.False(Preferences.HasKey("7_sparkle"));
        else Assert.Equal(1, Preferences.GetInt("7_sparkle"));

        // Taken before the vehicle moves off, so that the difference is the full 24 units of the
        // drive-away.
        Vector3 before = car.Transform.LocalPosition;
        w.Host.StepUntil(() => w.Completions == 1, 900, "the drive-away to end");
        Assert.False(car.GameObject.ActiveSelf);
        Assert.Equal(before.X + 24f, car.Transform.LocalPosition.X, 2);
        Assert.All(w.Stage._foamPoints, p => Assert.False(p.GameObject.ActiveSelf));
    }
}
