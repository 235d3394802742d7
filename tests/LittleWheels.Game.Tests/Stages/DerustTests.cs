/*
 * Checks the derusting stage rule by rule, with tagged trigger probes in place of dragged tools.
 * The nested Workshop fixture builds one stage and can send several vehicles through it. A vehicle
 * rides in, loses its bolts, has its wheels swapped for holders, is sanded patch by patch and is
 * then lifted out, which calls the completion callback. Bolts answer to the "ScrewTool" tag and
 * patches to "FoamTool". Bolts and wheels are made anew for each vehicle, while the rust patches
 * are a pool that moves from one vehicle to the next.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Storage;
using LittleWheels.Game.Content;
using LittleWheels.Game.Interaction;
using LittleWheels.Game.Stages.Garage;
using LittleWheels.Game.Tests.Levels;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Tests.Stages;

public class DerustTests
{
    private static readonly Vector3 Far = new(100f, 100f, 0f);
    /// <summary>
    /// Differs from the white clean colour, so the body's tint shows whether it has been cleaned.
    /// </summary>
    private static readonly Color Rust = new(0.7f, 0.4f, 0.1f, 1f);

    private sealed class Workshop : IDisposable
    {
        public readonly HeadlessHost Host = TestScene.Host();
        public readonly DerustStage Stage;
        public readonly CarInfoConfig Config = new()
        {
            RustColor = Rust,
            CleanColor = Color.white,
            CarHolderSprite = Sprite.Create("holder", null, new Rect(-45, -45, 90, 90)),
        };
        public int Completions;
        private readonly Dictionary<string, SceneObject> _probes = new();

        public Workshop(int rustPoints, int id = 7)
        {
            Stage = SceneObject.Instantiate(DerustContent.BuildStageTemplate());
            NextVehicle(rustPoints, id);
        }

        /// <summary>
        /// Runs the stage's start sequence again on the same stage object, so a test can check what
        /// carries over from one vehicle to the next.
        /// </summary>
        public void NextVehicle(int rustPoints, int id = 7)
        {
            // Patches fill a grid of five columns: index 7 is column 2, row 1, which gives x =
            // -2.4 + 2.4 = 0 and y = 1.2 + 1.2 = 2.4.
            CarInfo template = TestScene.Vehicle("Taxi", id: id);
            // Two units apart and above the wheels, so no patch overlaps another or a bolt.
            template.PaintPositions = Enumerable.Range(0, rustPoints)
                .Select(i => new Vector3(-2.4f + 1.2f * (i % 5), 1.2f + 1.2f * (i / 5), 0f)).ToArray();
            Stage.Init(() => Completions++, template, Config);
            Stage.StartStageExecution();
            Stage.PrepareStageAfterTransition(null);
            // The working place is at local X = 0. Bolts and patches move with the vehicle, so
            // nothing is touched before it gets there.
            Host.StepUntil(() => Math.Abs(Stage._elevatorTrans!.LocalPosition.X) < 0.01f, 300, "the vehicle to ride in");
        }

        /// <summary>
        /// Positions beyond the pool have no patch, so 70 positions give 64 patches.
        /// </summary>
        public RustPoint[] Patches => Stage._rustPoints.Take(Math.Min(Stage.Car!.PaintPositions.Length, DerustStage.PooledRustNum)).ToArray();

        /// <summary>
        /// Looked up at each call, because bolts belong to the current vehicle. The place of a
        /// removed bolt can still be read while its renderer exists.
        /// </summary>
        public Vector3 Bolt(int id) => Stage._boltSrs[id].Transform.Position;

        /// <summary>
        /// Creates the probe for a tag on first use and steps it at the parking place, so that its
        /// first move onto a target is an entry.
        /// </summary>
        private SceneObject Probe(string tag)
        {
            if (_probes.TryGetValue(tag, out SceneObject? probe)) return probe;
            probe = new SceneObject(tag + "Probe") { tag = tag };
            probe.Transform.Position = Far;
            probe.AddComponent<Rigidbody2D>().isKinematic = true;
            CircleCollider2D c = probe.AddComponent<CircleCollider2D>();
            c.IsTrigger = true;
            c.Radius = 0.05f;
            _probes[tag] = probe;
            Host.Step(2);
            return probe;
        }

        /// <summary>A collider with the tag enters the point, stays for the given frames, and leaves.</summary>
        public void Touch(string tag, Vector3 at, int frames = 2)
        {
            SceneObject probe = Probe(tag);
            // The length of the stay matters: a bolt needs only the contact, but sanding adds up
            // over time.
            probe.Transform.Position = at;
            Host.Step(frames);
            probe.Transform.Position = Far;
            Host.Step(1);
        }

        public void RemoveAllBolts()
        {
            for (int id = 0; id < Stage._boltSrs.Count; id++)
            {
                Touch("ScrewTool", Bolt(id));
                // Waits out the cooldown after a removal; without it the next bolt's contact would
                // be ignored and that bolt would stay.
                Host.Step(16);
            }
        }

        /// <summary>Sands a patch until it is clear: comfortably more than 0.3 s of contact.</summary>
        public void Sand(RustPoint p) => Touch("FoamTool", p.Transform.Position, 24);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void EachWheelGetsFourBoltsInOrderAndTheVehiclesOwnWheelsAreHidden()
    {
        using var w = new Workshop(20);
        CarInfo car = w.Stage.Car!;
        Assert.Equal(2, w.Stage._removableWheels.Length);
        Assert.Equal(8, w.Stage._boltColliders.Length);
        Assert.Equal(8, w.Stage._boltSrs.Count);
        for (int i = 0; i < 2; i++)
        {
            RemovableWheel wheel = w.Stage._removableWheels[i];
            Assert.Same(car.Transform, wheel.Transform.Parent);
            Assert.True(Vector3.Distance(car.WheelsSRs[i].Transform.Position, wheel.Transform.Position) < 1e-3f);
            // The flat array is ordered by wheel and then by bolt, so bolt 2 of wheel 1 is at 1 *
            // 4 + 2 = 6.
            for (int j = 0; j < 4; j++) Assert.Same(wheel.BoltColliders[j], w.Stage._boltColliders[i * 4 + j]);
        }
        Assert.All(car.WheelsSRs, sr => Assert.False(sr.Enabled));
        Assert.Equal(Rust, car.ColoredSR!.Color);
        Assert.True(w.Stage._screwTool!.GameObject.ActiveSelf);
        Assert.False(w.Stage._sanderTool!.GameObject.ActiveSelf);
    }

    [Fact]
    public void ASecondBoltWithinTheCooldownNeedsANewContactAndARemovedBoltNeverCountsAgain()
    {
        using var w = new Workshop(20);
        w.Touch("ScrewTool", w.Bolt(0), frames: 1);
        // Comes two frames after the first contact, still within the cooldown, so bolt 1 is not
        // removed and keeps its collider.
        w.Touch("ScrewTool", w.Bolt(1), frames: 1);
        Assert.Equal(1, w.Stage._removedBoltCount);
        Assert.False(w.Stage._boltColliders[0].Alive());
        Assert.True(w.Stage._boltColliders[1].Alive());

        w.Host.Step(16);
        // Touches the empty place of bolt 0 after the cooldown, so only the missing collider can
        // keep the count at 1.
        w.Touch("ScrewTool", w.Bolt(0));
        w.Host.Step(16);
        Assert.Equal(1, w.Stage._removedBoltCount);
        w.Touch("ScrewTool", w.Bolt(1));
        Assert.Equal(2, w.Stage._removedBoltCount);

        w.Host.Step(40);
        Assert.False(w.Stage._boltSrs[0].Enabled);
        Assert.Contains(w.Host.Audio.Started, e => e.Clip == "screw_out");
    }

    [Fact]
    public void HoldingTheScrewdriverPulsesTheRemainingBoltsAndLettingGoWhitensThem()
    {
        using var w = new Workshop(20);
        // Bolt 2 is removed beforehand to show that the pulse leaves removed bolts alone.
        w.Touch("ScrewTool", w.Bolt(2));
        w.Host.Step(30);
        w.Stage.OnScrewDragStart(true);
        // Half a second in, the pulse is at its pinkest.
        w.Host.Step(30);
        SpriteRenderer held = w.Stage._boltSrs[0];
        Assert.Equal(DerustStage.BoltPink.G, held.Color.G, 1);
        Assert.Equal(1f, w.Stage._boltSrs[2].Color.G, 3);
        w.Host.Step(30);
        Assert.True(held.Color.G > 0.95f, "back to white after a full second");

        // One cycle lasts 60 frames, so 20 more leave the pulse partway, and the white seen
        // afterwards must come from letting go.
        w.Host.Step(20);
        w.Stage.OnScrewDragStart(false);
        w.Host.Step(5);
        // Alpha is left out of the comparison because the removed bolt has faded.
        Assert.All(w.Stage._boltSrs, sr => Assert.Equal(Color.white, sr.Color.WithAlpha(1f)));
    }

    [Fact]
    public void TheLastBoltSwapsTheWheelsForHoldersAndBringsTheSander()
    {
        using var w = new Workshop(20);
        w.RemoveAllBolts();
        Assert.Equal(8, w.Stage._removedBoltCount);
        // Gives the swap time to finish: the holder must be fully opaque, not just assigned.
        w.Host.Step(60);
        Sprite holder = w.Config.CarHolderSprite!;
        Assert.All(w.Stage._removableWheels, wheel =>
        {
            SpriteRenderer sr = wheel.GetComponent<SpriteRenderer>()!;
            Assert.Same(holder, sr.sprite);
            Assert.Equal(1f, sr.Color.A, 3);
        });
        Assert.All(w.Stage.Car!.WheelsSRs, sr => Assert.Same(holder, sr.sprite));
        Assert.True(w.Stage._sanderTool!.GameObject.ActiveSelf);
        // The screwdriver is switched off later than the sander is switched on, hence the longer
        // wait.
        w.Host.Step(120);
        Assert.False(w.Stage._screwTool!.GameObject.ActiveSelf);
    }

    [Fact]
    public void OnlyTheSanderCleansAndAHalfSandedPatchResumesWhereItStopped()
    {
        using var w = new Workshop(20);
        RustPoint p = w.Patches[4];
        // 30 frames would be more than enough to clear the patch with the right tag, so the zero
        // shows that the tag decides.
        w.Touch("BrushTool", p.Transform.Position, 30);
        Assert.Equal(0f, p._cleaningProgress);
        Assert.Equal(RustPoint._startColor, p.Sr!.Color);

        // 7 physics steps of the 0.3 s it takes.
        w.Touch("FoamTool", p.Transform.Position, 9);
        float half = p._cleaningProgress;
        // 9 frames are 0.15 s, about half of the 0.3 s needed; the range allows for how frames and
        // physics steps line up.
        Assert.InRange(half, 0.4f, 0.6f);
        Assert.False(p._changed);
        Assert.Equal(0, w.Stage._cleanedCount);
        w.Host.Step(30);
        // Exact equality: progress neither fades nor grows while nothing touches the patch.
        Assert.Equal(half, p._cleaningProgress);
        // Opacity falls in a straight line from 0.6, so a progress of 0.5 gives 0.3.
        Assert.Equal(0.6f * (1f - half), p.Sr.Color.A, 3);

        w.Sand(p);
        Assert.True(p._changed);
        Assert.Equal(1, w.Stage._cleanedCount);
        Assert.True(p._cleaningProgress is > 1f and < 1.1f, "progress stops just past 1");
        Assert.Equal(0f, p.Sr.Color.A, 3);
    }

    [Fact]
    public void TwentyPatchesFinishAtTheEighteenthAndTheBodyIsCleanAtTheSeventeenth()
    {
        using var w = new Workshop(20);
        w.RemoveAllBolts();
        CarInfo car = w.Stage.Car!;
        // 17 of 20 is exactly 0.85. That turns the body clean but does not finish the stage, which
        // needs more than 0.85; 18 of 20 is 0.90.
        for (int i = 0; i < 17; i++) w.Sand(w.Patches[i]);
        w.Host.Step(20);
        Assert.Equal(17, w.Stage._cleanedCount);
        Assert.False(w.Stage._stageComplete);
        Assert.Equal(Color.white, car.ColoredSR!.Color);

        // Patch 18 is brought close to clear but not finished, so that a short contact can
        // complete it after the stage is done.
        RustPoint late = w.Patches[18];
        w.Touch("FoamTool", late.Transform.Position, 13);
        Assert.False(late._changed);
        w.Sand(w.Patches[17]);
        Assert.True(w.Stage._stageComplete);
        Assert.Equal(18, w.Stage._cleanedCount);

        w.Touch("FoamTool", late.Transform.Position, 4);
        Assert.True(late._changed, "the late patch reported");
        // The patch still finishes for itself, but the stage no longer adds it to the count.
        Assert.Equal(18, w.Stage._cleanedCount);
    }

    [Fact]
    public void TheFinishedVehicleIsLiftedOutSavedAsDerustedAndThePatchesOutliveIt()
    {
        using var w = new Workshop(20);
        // Starts from 1, so the later 0 has to come from the finished round.
        Preferences.SetInt("7_rust", 1);
        w.RemoveAllBolts();
        Transform elevator = w.Stage._elevatorTrans!;
        float floor = elevator.LocalPosition.Y;
        foreach (RustPoint p in w.Patches.Take(18)) w.Sand(p);
        CarInfo car = w.Stage.Car!;

        w.Host.Step(60);
        Assert.False(w.Stage._rustParent!.GameObject.ActiveSelf);
        // The patches go back under the stage before the lift ends; left under the vehicle, they
        // would be destroyed with it.
        Assert.Same(w.Stage.Transform, w.Stage._rustParent.Parent);
        Assert.Equal(0, w.Completions);

        w.Host.StepUntil(() => w.Completions == 1, 300, "the lift to end");
        Assert.Equal(0, Preferences.GetInt("7_rust", 1));
        // The completion already put the next vehicle on the elevator, back at its start.
        Assert.Equal(floor, elevator.LocalPosition.Y, 3);
        Assert.Equal(0, w.Stage.Progress);

        // A different id and a second start show that the pool, the bolt count and the bolt list
        // all begin afresh.
        w.NextVehicle(20, id: 8);
        w.Host.Step(2);
        Assert.False(car.Alive());
        Assert.True(w.Stage._rustParent.GameObject.ActiveSelf);
        Assert.Same(w.Stage.Car!.Transform, w.Stage._rustParent.Parent);
        Assert.All(w.Patches, p => Assert.Equal(0f, p._cleaningProgress));
        Assert.Equal(0, w.Stage._removedBoltCount);
        Assert.Equal(8, w.Stage._boltSrs.Count(sr => sr.Alive()));
    }

    [Fact]
    public void TheElevatorRisesEighteenUnitsAlongTheWayOut()
    {
        using var w = new Workshop(20);
        w.RemoveAllBolts();
        foreach (RustPoint p in w.Patches.Take(18)) w.Sand(p);
        Transform elevator = w.Stage._elevatorTrans!;
        float floor = w.Stage._elevatorStartPosition.Y;
        float top = 0f;
        // The height is sampled at every check, because the completion puts the elevator back at
        // its start and the final position would show no lift.
        w.Host.StepUntil(() =>
        {
            top = Math.Max(top, elevator.Position.Y);
            return w.Completions == 1;
        }, 300, "the lift to end");
        // Compared to one decimal, since the highest sample may fall slightly short of the true
        // top.
        Assert.Equal(floor + DerustStage.ElevatorRaiseHeight, top, 1);
    }

    [Fact]
    public void PaintPositionsBeyondThePoolAreLeftOutWithAWarningAndTheVehicleCanStillFinish()
    {
        using var w = new Workshop(DerustStage.PooledRustNum + 6);
        Assert.True(w.Host.Log.Contains(LogLevel.Warning, "70 paint positions"));
        Assert.Equal(DerustStage.PooledRustNum, w.Stage._rustPoints.Count(p => p.GameObject.ActiveSelf));
        w.RemoveAllBolts();
        // 55 of 64 is the first count above 0.85.
        foreach (RustPoint p in w.Patches.Take(54)) w.Sand(p);
        // 54 of 64 is 0.844, still under the limit; one more patch makes 0.859.
        Assert.False(w.Stage._stageComplete);
        w.Sand(w.Patches[54]);
        Assert.True(w.Stage._stageComplete);
    }

    [Fact]
    public void LeavingDuringTheBoltCooldownDoesNotLockTheBoltsOfTheNextVehicle()
    {
        using var w = new Workshop(20);
        w.Touch("ScrewTool", w.Bolt(0), frames: 1);
        Assert.True(w.Stage._removalOnCd);
        // Switches the stage off while the cooldown is running. If the flag stayed set, the next
        // vehicle's bolts would ignore the screwdriver.
        w.Stage.GameObject.SetActive(false);
        w.Host.Step(2);
        w.Stage.GameObject.SetActive(true);
        w.NextVehicle(20, id: 8);
        w.Touch("ScrewTool", w.Bolt(3));
        Assert.Equal(1, w.Stage._removedBoltCount);
    }
}
