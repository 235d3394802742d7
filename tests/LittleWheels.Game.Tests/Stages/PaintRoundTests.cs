/*
 * Plays the paintshop through its real route: registered game content, the main scene, the menu,
 * then a finger on the touch screen. OpenPaintshop builds that state for three of the tests, while
 * the zigzag test opens the level on a 1024 x 768 host with helpers of its own. The first two
 * tests drag a gun over the body by hand and look at how many spots were painted. The last two
 * hand the finger to PaintBot and follow whole rounds: vehicle changes, analytics events, and
 * leaving and coming back. Waits are counted in host frames, so the order of steps and touches is
 * part of each test.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Services;
using LittleWheels.Game.Content;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Interaction;
using LittleWheels.Game.Stages.Garage;
using LittleWheels.Game.Tests.Frame;
using LittleWheels.Game.Tests.Levels;
using LittleWheels.Game.Tests.PlayThrough;
using LittleWheels.Game.Vehicles;
using static LittleWheels.Game.Tests.RecordedEvents;

namespace LittleWheels.Game.Tests.Stages;

public class PaintRoundTests
{
    /// <summary>
    /// Hands over a host with the paintshop already open, together with the objects a test may need
    /// to leave and reopen it. The caller owns the host and has to dispose it, which is why each
    /// user puts it in a using straight after unpacking the tuple.
    /// </summary>
    private static (HeadlessHost Host, RecordingAnalytics Events, MainCanvas Menu, CarSelectionController Paintshop) OpenPaintshop(int seed)
    {
        HeadlessHost host = TestScene.Host(seed);
        var events = new RecordingAnalytics();
        // The recorder goes in before content is registered and the scene is loaded, so events
        // raised during start-up or on entering the level reach it too.
        host.Runtime.Services.Analytics = events;
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadScene(MainScene.BuildIndex);
        host.Step(2);
        MainCanvas menu = SceneObject.FindFirstObjectByType<MainCanvas>()!;
        // Menu entries are told apart by object name. Single throws if the name is missing or
        // appears twice, so a renamed entry fails here and not later as a puzzling timeout.
        CarSelectionController paintshop = SceneObject.FindObjectsByType<CarSelectionController>(true).Single(m => m.GameObject.name == "Paintshop");
        menu.LoadLevel(paintshop);
        return (host, events, menu, paintshop);
    }

    /// <summary>
    /// Covers both ends of the spray's reach: one stroke must paint something but not finish the
    /// vehicle, and rows 0.4 apart must finish it. The seeds vary the round, and the failure
    /// messages name the vehicle that came up.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(11)]
    public void OneStrokeAcrossTheMiddlePaintsABandAndAFewStrokesOverTheWholeBodyFinishIt(int seed)
    {
        var (host, _, _, _) = OpenPaintshop(seed);
        using HeadlessHost _ = host;
        PaintshopStage stage = SceneObject.FindFirstObjectByType<PaintshopStage>()!;
        PaintTool gun = stage._paintTools[0];
        // Being active is not enough, as a gun may still be moving to its shelf. Grabbing it
        // within 0.05 units of its start position keeps the finger on the gun.
        host.StepUntil(() => gun._active && Vector3.Distance(gun.Transform.Position, gun.GetStartTransform()!.Position) < 0.05f, 600, "the guns on their shelf");
        host.StepUntil(() => stage._paintParent!.GameObject.ActiveSelf, 600, "the spots laid");
        host.Step(150); // the vehicle at rest after riding in
        // _paintPoints is a pool that can be larger than the vehicle needs, so only its first
        // SpotCount entries describe this body. Including the rest would distort the bounds below.
        var spots = stage._paintPoints.Take(stage.SpotCount).Select(p => p.Transform.Position).ToList();
        float left = spots.Min(p => p.X), right = spots.Max(p => p.X), bottom = spots.Min(p => p.Y), top = spots.Max(p => p.Y);

        Vector2 finger = gun.Collider!.Bounds.Center.XY();
        host.TouchDown(finger);
        // The offset from the finger to the gun's working collider. Strokes subtract it so that
        // the nozzle follows the wanted row: with the nozzle 1 above the finger, a row at y = 2
        // needs the finger at y = 1.
        Vector2 nozzle = gun._toolCollider!.Transform.Position.XY() - finger;
        void Stroke(float y)
        {
            // Both ends lie half a unit outside the outermost spots, so the edge spots are crossed
            // and not merely touched at a turning point.
            Vector2 from = new Vector2(left - 0.5f, y) - nozzle, to = new Vector2(right + 0.5f, y) - nozzle;
            // Sends 31 touch positions from i = 0 to 30, both ends included. When strokes follow
            // each other, the first position takes the finger back from the right end to the left
            // in a single move.
            for (int i = 0; i <= 30; i++) host.TouchMove(Vector2.Lerp(from, to, i / 30f));
        }
        host.Step(20);
        Stroke((top + bottom) / 2f);
        host.Step(30);
        string car = stage.Car!.GameObject.name;
        Assert.False(stage._stageComplete, $"one stroke finished the {car}");
        // At least one spot must be painted and at most 60 percent, rounded down: with 20 spots
        // the count may be anything from 1 to 12.
        Assert.InRange(stage._paintComplete.Count, 1, (int)(0.6f * stage.SpotCount));

        // Adding 0.4 repeatedly gathers rounding error, so the 0.01 of slack keeps the top row
        // from being dropped when y lands just above top.
        for (float y = bottom; y <= top + 0.01f; y += 0.4f) Stroke(y);
        host.Step(30);
        Assert.True(stage._stageComplete, $"strokes over the whole {car} did not finish it: {stage._paintComplete.Count} of {stage.SpotCount}");
    }

    /// <summary>
    /// One zigzag over the body at a child's quick pace, 40 screen pixels a frame on a 1024 x 768 screen (and at a
    /// third of that), rows 0.4 apart: the spray paints everything the gun passed over, so one pass finishes it.
    /// </summary>
    [Theory]
    [InlineData(3, 40f)] // the fire truck
    [InlineData(3, 13f)]
    [InlineData(5, 40f)] // the road roller
    [InlineData(6, 40f)] // the train
    public void One_quick_zigzag_over_the_body_finishes_it(int seed, float pixelsPerFrame)
    {
        using HeadlessHost host = FrameHost.Create(width: 1024, height: 768, seed: seed);
        // Goes in through the menu as a player would, but on the host created above, because the
        // pixel speed under test depends on that screen size.
        MinigameTableTests.OpenFromMenu(host, Minigames.Named("Paintshop")!);
        PaintshopStage stage = SceneObject.FindFirstObjectByType<PaintshopStage>()!;
        PaintTool gun = stage._paintTools[^1];
        host.StepUntil(() => gun._active && Vector3.Distance(gun.Transform.Position, gun.GetStartTransform()!.Position) < 0.05f, 600, "the guns on their shelf");
        host.StepUntil(() => stage._paintParent!.GameObject.ActiveSelf, 600, "the spots laid");
        host.Step(150);
        string car = stage.Car!.GameObject.name;
        var spots = stage._paintPoints.Take(stage.SpotCount).Select(p => p.Transform.Position).ToList();
        float left = spots.Min(p => p.X) - 0.5f, right = spots.Max(p => p.X) + 0.5f, bottom = spots.Min(p => p.Y), top = spots.Max(p => p.Y);
        Camera cam = Camera.Main!;
        // Turns pixels into world units. The orthographic size is half the view height, so twice
        // that over the screen height is the size of one pixel. With a size of 5, for instance, 40
        // pixels on 768 make 40 * 10 / 768, about 0.52 units a frame.
        float perFrame = pixelsPerFrame * 2f * cam.orthographicSize / Screen.Height;

        Vector2 finger = gun.Collider!.Bounds.Center.XY();
        host.TouchDown(finger);
        host.Step(20);
        // Measured after the gun has been held for 20 frames, so the offset is that of a gun
        // already in the hand.
        Vector2 nozzle = gun._toolCollider!.Transform.Position.XY() - finger;
        void MoveTo(Vector2 target)
        {
            Vector2 from = finger;
            // Rounding up keeps each step at or below perFrame: 1.3 units at 0.52 a frame gives
            // 2.5, so 3 frames of about 0.43. The minimum of 1 avoids dividing by zero when the
            // finger is already at the target.
            int frames = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(from, target) / perFrame));
            // The finger variable is updated on the way, so the next MoveTo starts where this one
            // ended. The interpolation uses the copy in from, which stays fixed.
            for (int i = 1; i <= frames; i++) host.TouchMove(finger = Vector2.Lerp(from, target, i / (float)frames));
        }
        MoveTo(new Vector2(left, top) - nozzle);
        bool rightwards = true;
        // Rows run from top to bottom and the direction flips after each. The first move steps
        // down at the side where the last row ended, the second crosses the body, so the finger
        // never leaps back over it.
        for (float y = top; y >= bottom - 0.01f; y -= 0.4f, rightwards = !rightwards)
        {
            MoveTo(new Vector2(rightwards ? left : right, y) - nozzle);
            MoveTo(new Vector2(rightwards ? right : left, y) - nozzle);
        }
        host.Step(30);
        Assert.True(stage._stageComplete, $"one zigzag at {pixelsPerFrame} px a frame painted {stage._paintComplete.Count} of {stage.SpotCount} spots of the {car}");
    }

    /// <summary>
    /// Follows three rounds without leaving the level, checking on each the clean start, the
    /// overlay, the lift, the colour, the win event and the handover to the next vehicle.
    /// </summary>
    [Fact]
    public void ABotWithOneFingerPaintsThreeVehiclesInARowEachInTheColourOfItsGun()
    {
        var (host, events, _, _) = OpenPaintshop(seed: 5);
        using HeadlessHost _ = host;
        PaintshopStage stage = SceneObject.FindFirstObjectByType<PaintshopStage>()!;
        UiController ui = UiController.Instance!;
        var bot = new PaintBot(host, stage);
        var painted = new List<string>();

        // A different gun for each vehicle: the last vehicle's colour must not leak into the next.
        int[] guns = { 4, 0, 2 };
        for (int vehicle = 0; vehicle < 3; vehicle++)
        {
            // Kept before painting, since stage.Car points at the next vehicle by the time the win
            // is seen, and the two are compared then.
            CarInfo car = stage.Car!;
            painted.Add(car.GameObject.name);
            Assert.Equal(Color.white, car.ColoredSR!.Color);
            Assert.True(ui._inGameOverlay!.Enabled, $"back button shown for vehicle {vehicle + 1}");

            bot.PaintOneVehicle(guns[vehicle]);
            Assert.False(ui._inGameOverlay!.Enabled, "overlay hidden while the vehicle is lifted out");
            float startY = stage._elevatorTrans!.LocalPosition.Y;
            host.StepUntil(() => stage._elevatorTrans!.LocalPosition.Y > startY + 17f, 600, $"vehicle {vehicle + 1} lifted out");
            Assert.False(HintController.Instance!._tipSpriteTransform!.GameObject.ActiveSelf, "no hint over the lift after the gun is let go");
            Assert.All(stage._paintTools, g => Assert.False(g._active));
            Color gunColour = stage._paintTools[guns[vehicle]].ToolColor;
            // One gun paints the whole vehicle, so the body must end in exactly that colour. The
            // limit on the squared distance allows a rounding difference of about 0.001 over all
            // four channels.
            Assert.True(Vector4.DistanceSquared(gunColour.ToVector4(), car.ColoredSR!.Color.ToVector4()) < 1e-6f,
                $"body {car.ColoredSR.Color} takes the gun's colour {gunColour}");

            // The count is taken first so that the wait ends on a new win and not on one from an
            // earlier vehicle.
            int wins = Wins(events);
            host.StepUntil(() => Wins(events) > wins, 600, $"'level_finish' win for vehicle {vehicle + 1}");
            Assert.NotSame(car, stage.Car);
            Assert.True(ui._inGameOverlay!.Enabled, "the next vehicle gives the back button back");
        }

        // Three different names show that the level does not repeat a vehicle within these rounds.
        Assert.Equal(3, painted.Distinct().Count());
        RecordedEvent[] finishes = events.Events.Where(e => e.Name == "level_finish").ToArray();
        Assert.Equal(3, finishes.Length);
        Assert.All(finishes, f => Assert.Equal("win", Param(f, "result")));
        Assert.All(finishes, f => Assert.Equal("Paintshop", Param(f, "level_name")));
        Assert.Equal(new[] { "1", "2", "3" }, finishes.Select(f => Param(f, "game_mode_count")));
        Assert.Contains(host.Audio.Started, e => e.Clip.Contains("paint_spray_loop", StringComparison.Ordinal));
    }

    /// <summary>
    /// Leaves twice, at the two moments when state could be carried over: with a gun in the hand
    /// and during the lift. The first counts as "leave", the second as a win.
    /// </summary>
    [Fact]
    public void LeavingMidSprayOrMidLiftAndComingBackGivesAFreshVehicleThatCanBePainted()
    {
        var (host, events, menu, paintshop) = OpenPaintshop(seed: 12);
        using HeadlessHost _ = host;
        PaintshopStage stage = SceneObject.FindFirstObjectByType<PaintshopStage>()!;
        var bot = new PaintBot(host, stage);

        // Out with a gun in the hand and half the spots painted.
        host.StepUntil(() => stage._paintParent!.GameObject.ActiveInHierarchy, 600, "the paint spots");
        PaintTool gun = stage._paintTools[5];
        bot.Grab(gun);
        foreach (PaintPoint p in stage._paintPoints.Where(p => p.GameObject.ActiveInHierarchy).Take(8)) bot.WorkAt(gun, p.Transform.Position.XY());
        Assert.NotEmpty(stage._paintComplete);
        // The menu is opened while the finger is still down, and the release comes afterwards, so
        // the stage has to cope with being closed in the middle of a drag.
        menu.ReturnToMainMenu();
        bot.Release();
        host.Step(60);
        Assert.False(stage.GameObject.ActiveSelf);
        Assert.Equal("leave", Param(events.Events.Last(e => e.Name == "level_finish"), "result"));

        menu.LoadLevel(paintshop);
        host.Step(2);
        Assert.Empty(stage._paintComplete);
        // Checks the whole pool, not just the spots in use, because the next vehicle may need more
        // of them than the last.
        Assert.All(stage._paintPoints, p => Assert.False(p._changed));
        Assert.Equal(Color.white, stage.Car!.ColoredSR!.Color);
        bot.PaintOneVehicle(gun: 1);

        // Out again while the painted vehicle is lifted.
        float startY = stage._elevatorTrans!.LocalPosition.Y;
        // Five units is well short of the 17 the lift travels in the three-vehicle test, so the
        // vehicle is still on its way out when the menu opens.
        host.StepUntil(() => stage._elevatorTrans!.LocalPosition.Y > startY + 5f, 600, "the lift to be under way");
        // A painted vehicle on its way out is a win, even though the child left before it was gone.
        menu.ReturnToMainMenu();
        host.Step(60);
        Assert.Equal(1, Wins(events));
        menu.LoadLevel(paintshop);
        host.Step(2);
        // The lift was left partly raised, so matching startY to three decimals shows that
        // reopening puts it back at working height.
        Assert.Equal(startY, stage._elevatorTrans!.LocalPosition.Y, 3);
        Assert.False(stage._stageComplete);
        Assert.True(UiController.Instance!._inGameOverlay!.Enabled, "the back button is shown again");
        bot.PaintOneVehicle(gun: 3);
        host.StepUntil(() => Wins(events) == 2, 600, "'level_finish' win after coming back");
    }

}
