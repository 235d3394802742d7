/*
 * Checks the rules of the paintshop stage on its own, without menu or main scene. Shop builds a
 * stage from the content template, runs it up to the moment the spots appear and counts its
 * completions. Most tests then paint through probe guns that are placed on a spot and taken away
 * again, which gives exact control over which spot gets which colour. Picking up and putting down
 * the stage's own guns goes through PaintBot instead. Vehicle supplies a body with as many paint
 * positions as a test asks for.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Game.Content;
using LittleWheels.Game.Interaction;
using LittleWheels.Game.Stages.Garage;
using LittleWheels.Game.Tests.Levels;
using LittleWheels.Game.Tests.PlayThrough;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Tests.Stages;

public class PaintshopTests
{
    /// <summary>
    /// A parking place well away from the vehicle, where a probe touches no spot.
    /// </summary>
    private static readonly Vector3 Far = new(100f, 100f, 0f);
    private static readonly Color Red = new(0.9f, 0.2f, 0.25f, 1f);
    private static readonly Color Blue = new(0.1f, 0.5f, 0.7f, 1f);
    /// <summary>
    /// Not pure white, so a check against it can tell the configured clean colour from a plain
    /// white tint.
    /// </summary>
    private static readonly Color Clean = new(0.95f, 0.95f, 0.9f, 1f);

    /// <summary>
    /// Owns the host for one test. The field initialiser creates the host before the constructor
    /// body runs, so the camera and the stage have a runtime to live in.
    /// </summary>
    private sealed class Shop : IDisposable
    {
        public readonly HeadlessHost Host = TestScene.Host();
        public readonly PaintshopStage Stage;
        /// <summary>
        /// Raised by the callback given to Init, so a test can tell no completion from one and from
        /// a repeated one.
        /// </summary>
        public int Completions;
        private readonly Dictionary<Color, SceneObject> _probes = new();

        /// <summary>
        /// Init hands over the vehicle and the config, execution starts next, and the
        /// after-transition step follows. Spots appear some frames later, so the constructor waits
        /// for them and tests can paint at once.
        /// </summary>
        public Shop(int paintPositions)
        {
            TestScene.Camera(new Vector3(0f, 0f, -10f));
            Stage = SceneObject.Instantiate(PaintContent.BuildStageTemplate());
            Stage.Init(() => Completions++, Vehicle(paintPositions), new CarInfoConfig { CleanColor = Clean });
            Stage.StartStageExecution();
            Stage.PrepareStageAfterTransition(null);
            Host.StepUntil(() => Stage._paintParent!.GameObject.ActiveInHierarchy, 300, "the paint spots to be laid on the vehicle");
        }

        /// <summary>
        /// The stage keeps a fixed pool of spots, and the first SpotCount of them belong to this
        /// vehicle. The array is built anew on each read.
        /// </summary>
        public PaintPoint[] Spots => Stage._paintPoints.Take(Stage.SpotCount).ToArray();

        /// <summary>A gun of the given colour whose working collider enters the spot once, and the fade's end.</summary>
        public void Spray(Color colour, PaintPoint spot)
        {
            // Two frames let the physics notice the contact, and 20 frames away from the spot let
            // the fade run out. Moving away also matters for repeats: a collider that never left
            // could not enter the same spot again.
            SceneObject work = Probe(colour);
            work.Transform.Position = spot.Transform.Position;
            Host.Step(2);
            work.Transform.Position = Far;
            Host.Step(20);
        }

        public void SprayAll(Color colour, IEnumerable<PaintPoint> spots)
        {
            foreach (PaintPoint p in spots) Spray(colour, p);
        }

        /// <summary>
        /// Makes one gun per colour and reuses it. These guns are not among the stage's
        /// _paintTools, so spraying with them does not count as picking up another gun and erases
        /// nothing.
        /// </summary>
        private SceneObject Probe(Color colour)
        {
            if (_probes.TryGetValue(colour, out SceneObject? work)) return work;
            var gun = new SceneObject("ProbeGun");
            gun.Transform.Position = Far;
            // The tool and the body sit on the parent and the collider on a child, so a spot
            // touched by the child has to get its colour from the gun above it.
            gun.AddComponent<PaintTool>().ToolColor = colour;
            gun.AddComponent<Rigidbody2D>().isKinematic = true;
            work = new SceneObject("ProbeWork", gun.Transform);
            CircleCollider2D c = work.AddComponent<CircleCollider2D>();
            c.IsTrigger = true;
            // Small against the spacing of 1 between spots, so a probe placed on one spot does not
            // reach its neighbours.
            c.Radius = 0.05f;
            _probes[colour] = work;
            Host.Step(2);
            return work;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>The test vehicle with its paint positions spread over the body, well apart.</summary>
    private static CarInfo Vehicle(int paintPositions)
    {
        CarInfo car = TestScene.Vehicle("Taxi");
        // Fills rows of nine, one unit apart both ways; i / 9 is an integer division. Position 10
        // gives x = -4 + 1 = -3 and y = 1 + 1 = 2. Zero positions give an empty array.
        car.PaintPositions = Enumerable.Range(0, paintPositions).Select(i => new Vector3(-4f + i % 9, 1f + i / 9 * 1.0f, 0f)).ToArray();
        return car;
    }

    /// <summary>
    /// The numbers close in on the threshold: 17 of 20 is 0.85 and not enough, while 6 of 7 is
    /// about 0.857 and is. With 70 positions only the 64 pooled spots count, so 55 (about 0.859)
    /// finish the vehicle and 54 (about 0.844) do not.
    /// </summary>
    [Theory]
    [InlineData(20, 18)]
    [InlineData(7, 6)]
    [InlineData(1, 1)]
    [InlineData(70, 55)]
    public void TheVehicleIsDoneWhenStrictlyMoreThanTheThresholdOfItsSpotsIsPainted(int positions, int needed)
    {
        using var shop = new Shop(positions);
        Assert.Equal(Math.Min(positions, PaintshopStage.PooledPaintNum), shop.Spots.Length);
        // The warning must appear when positions are left out and stay away otherwise, hence the
        // comparison with a condition and not a plain True.
        Assert.Equal(positions > 64, shop.Host.Log.Contains(LogLevel.Warning, "the rest are left out"));
        Assert.All(shop.Stage._paintPoints.Skip(shop.Spots.Length), p => Assert.False(p.GameObject.ActiveSelf));

        // Stops one spot short first, so the change to complete is pinned to a single spot.
        shop.SprayAll(Red, shop.Spots.Take(needed - 1));
        Assert.False(shop.Stage._stageComplete);
        Assert.Equal(needed - 1, shop.Stage._paintComplete.Count);
        shop.Spray(Red, shop.Spots[needed - 1]);
        Assert.True(shop.Stage._stageComplete);
    }

    [Fact]
    public void SprayingASpotThatAlreadyHasTheColourDoesNothingAndCountsOnce()
    {
        using var shop = new Shop(20);
        PaintPoint spot = shop.Spots[3];
        Assert.False(spot.Sr!.Enabled);

        shop.Spray(Red, spot);
        Assert.True(spot.Sr.Enabled);
        Assert.Equal(Red, spot.Sr.Color);
        Assert.Equal(Red, spot.CurrentColor);
        shop.Spray(Red, spot);
        // No fade is running, so nothing is left that could report the spot a second time.
        Assert.Null(spot._colCor);
        // Another colour recolours the spot but it has reported already.
        shop.Spray(Blue, spot);
        Assert.Equal(Blue, spot.CurrentColor);
        Assert.Equal(new[] { spot }, shop.Stage._paintComplete);
    }

    [Fact]
    public void TheSameGunAgainKeepsThePaintingAnotherGunErasesItAndOnlyOneGunIsHeldAtATime()
    {
        using var shop = new Shop(20);
        var bot = new PaintBot(shop.Host, shop.Stage);
        PaintTool first = shop.Stage._paintTools[0];
        PaintTool second = shop.Stage._paintTools[1];
        // Ids equal the index in the list. The check on _lastToolId further down relies on this
        // when it expects 1 for the second gun.
        Assert.Equal(Enumerable.Range(0, PaintContent.Guns.Length), shop.Stage._paintTools.Select(g => g.Id));

        bot.Grab(first);
        Assert.All(shop.Stage._paintTools.Skip(1), g => Assert.False(g._active));
        foreach (PaintPoint p in shop.Spots.Take(4)) bot.WorkAt(first, p.Transform.Position.XY());
        shop.Host.Step(20);
        bot.Release();
        Assert.All(shop.Stage._paintTools, g => Assert.True(g._active));
        // The working collider stays on for a moment after the release.
        shop.Host.Step(30);
        int painted = shop.Stage._paintComplete.Count;
        // The gun can brush neighbouring spots on its way, so more than the four may be painted.
        // The upper limit of 16 stays below the 18 that would complete a vehicle with 20 spots and
        // end the test's premise.
        Assert.InRange(painted, 4, 16);

        // Picked up and put down without visiting a spot, so a changed count could come only from
        // the picking itself.
        bot.Grab(first);
        bot.Release();
        Assert.Equal(painted, shop.Stage._paintComplete.Count);
        Assert.All(shop.Stage._paintComplete, p => Assert.True(p.Sr!.Enabled));

        bot.Grab(second);
        Assert.Empty(shop.Stage._paintComplete);
        Assert.Equal(1, shop.Stage._lastToolId);
        Assert.All(shop.Spots, p =>
        {
            Assert.False(p.Sr!.Enabled);
            Assert.False(p._changed);
            Assert.Equal(Clean, p.Sr.Color);
        });
        bot.Release();
    }

    /// <summary>
    /// A fade that began under the old gun must not report its spot once another gun has been
    /// picked and the painting erased.
    /// </summary>
    [Fact]
    public void ASpotStillFadingWhenTheColourChangesIsNotCountedInTheNewColour()
    {
        using var shop = new Shop(20);
        PaintPoint spot = shop.Spots[0];
        SceneObject gun = new("Gun");
        gun.AddComponent<Rigidbody2D>().isKinematic = true;
        var work = new SceneObject("Work", gun.Transform);
        work.AddComponent<CircleCollider2D>().IsTrigger = true;
        gun.AddComponent<PaintTool>().ToolColor = Red;
        gun.Transform.Position = spot.Transform.Position;
        // Three frames are enough to start the fade but not to finish it, which the check on
        // _colCor confirms.
        shop.Host.Step(3);
        Assert.NotNull(spot._colCor);

        PaintTool other = shop.Stage._paintTools[2];
        // Set by hand in place of a real grab, and before the call, because OnPaintToolPicked
        // receives just a bool and no word on which tool was taken.
        other.IsDragging = true;
        shop.Stage.OnPaintToolPicked(true);
        gun.Transform.Position = Far;
        // Longer than the 20 frames Spray allows for a fade, so one that had survived would have
        // shown up by now.
        shop.Host.Step(30);
        Assert.Empty(shop.Stage._paintComplete);
        Assert.False(spot._changed);
        Assert.False(spot.Sr!.Enabled);
    }

    [Fact]
    public void TheBodyTakesTheAverageColourTheGunsLeaveAndTheVehicleIsLiftedOut()
    {
        using var shop = new Shop(10);
        CarInfo car = shop.Stage.Car!;
        Assert.Equal(Clean, car.ColoredSR!.Color);
        float liftStart = shop.Stage._elevatorTrans!.LocalPosition.Y;

        // Five red and four blue make 9 of 10 spots, which is 0.9 and past the threshold; 8 of 10
        // would not be.
        shop.SprayAll(Red, shop.Spots.Take(5));
        shop.SprayAll(Blue, shop.Spots.Skip(5).Take(4));
        Assert.True(shop.Stage._stageComplete);
        // Painting on after completion is ignored.
        shop.Spray(Blue, shop.Spots[9]);
        Assert.Equal(9, shop.Stage._paintComplete.Count);

        shop.Host.Step(30);
        // The average is weighted by spots: red is (5 * 0.9 + 4 * 0.1) / 9, about 0.544, green
        // about 0.333 and blue 0.45. The tenth spot came too late to count.
        var expected = new Vector4((5 * Red.R + 4 * Blue.R) / 9f, (5 * Red.G + 4 * Blue.G) / 9f, (5 * Red.B + 4 * Blue.B) / 9f, 1f);
        Assert.True(Vector4.DistanceSquared(expected, car.ColoredSR.Color.ToVector4()) < 1e-8f, $"body {car.ColoredSR.Color}");
        Assert.False(shop.Stage._paintParent!.GameObject.ActiveSelf);

        shop.Host.StepUntil(() => shop.Stage._elevatorTrans.LocalPosition.Y > liftStart + PaintshopStage.ElevatorRaiseHeight - 0.5f,
            600, "the vehicle lifted out");
        // Half a unit below full height the stage has not reported yet, so completion belongs to
        // the end of the lift and not to the last painted spot.
        Assert.Equal(0, shop.Completions);
        Assert.All(shop.Stage._paintTools, g => Assert.False(g.GameObject.ActiveSelf));
        Assert.Contains(shop.Host.Audio.Started, e => e.Clip.Contains("stage_loop_lift", StringComparison.Ordinal));
        shop.Host.StepUntil(() => shop.Completions == 1, 60, "the completion after the lift");
        // Another 60 frames would reveal a callback that fires twice.
        shop.Host.Step(60);
        Assert.Equal(1, shop.Completions);
    }

    /// <summary>
    /// Shop's constructor waits for the spots' parent to become active, so getting past it shows
    /// that a vehicle without positions does not hold the stage up.
    /// </summary>
    [Fact]
    public void AVehicleWithoutPaintPositionsSaysSoAndShowsNoSpots()
    {
        using var shop = new Shop(0);
        Assert.True(shop.Host.Log.Contains(LogLevel.Warning, "has no paint positions"));
        Assert.All(shop.Stage._paintPoints, p => Assert.False(p.GameObject.ActiveSelf));
        Assert.Empty(shop.Stage._paintComplete);
    }
}
