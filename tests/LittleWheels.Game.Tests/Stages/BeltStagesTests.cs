/*
 * Checks the parts and stickers stages on small templates built in code, with no game content
 * registered. Belt and Vehicle make the pieces, PartsGarage and StickerGarage wire them into a
 * stage, and Garage<T> owns the host and the running copy. A test creates its garage first, then
 * the vehicle, and takes the stage through Init, StartStageExecution and
 * PrepareStageAfterTransition in that order. Drops are made by calling OnControlRelease with a
 * world position, so the tests control the exact distance to a place.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;
using LittleWheels.Game.Interaction;
using LittleWheels.Game.Stages.Assembly;
using LittleWheels.Game.Tests.Levels;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Tests.Stages;

public class BeltStagesTests
{
    private static readonly Sprite Disc = Sprite.Create("disc", null, new Rect(-40, -40, 80, 80));
    private static readonly Sprite Pane = Sprite.Create("pane", null, new Rect(-84, -60, 168, 120));
    private static readonly Sprite BeltBg = Sprite.Create("belt", null, new Rect(0, 0, 300, 2200), Vector2.Zero);
    /// <summary>
    /// PartsGarage gives these two instances to the stage, so a reference comparison tells a filled
    /// place (Basic) from one still open (Flat).
    /// </summary>
    private static readonly Material Basic = new("Default", "Default");
    private static readonly Material Flat = new("OutlinedSpriteFlat", "OutlinedSpriteFlat");

    /// <summary>
    /// Each picture is an instance of its own and sits at the index that the belt entries use as
    /// Id, so tests can match an entry to its picture by reference.
    /// </summary>
    private static Sprite[] Pictures(string prefix, int n) =>
        Enumerable.Range(0, n).Select(i => Sprite.Create(prefix + i, null, new Rect(-40, -40, 80, 80))).ToArray();

    /// <summary>A belt with its background, up button, down arrow and entry template, under a stage template.</summary>
    private static (Transform belt, SpriteRenderer bg, GaragePart entry, ColliderButton up, Transform arrow, ColliderButton down)
        Belt(Transform root)
    {
        SceneObject belt = SceneObject.CreateTemplate("Belt", root);
        SceneObject bg = SceneObject.CreateTemplate("BeltBg", belt.Transform);
        SpriteRenderer bgSr = bg.AddComponent<SpriteRenderer>();
        bgSr.sprite = BeltBg;
        SceneObject entry = SceneObject.CreateTemplate("Entry", root);
        entry.AddComponent<SpriteRenderer>();
        entry.AddComponent<BoxCollider2D>().IsTrigger = true;
        GaragePart part = entry.AddComponent<GaragePart>();
        part.SetState(true);
        SceneObject up = SceneObject.CreateTemplate("Up", belt.Transform);
        up.Transform.LocalPosition = new Vector3(1.5f, -1f, 0f);
        up.AddComponent<BoxCollider2D>().Size = new Vector2(1.2f, 1.2f);
        SceneObject arrow = SceneObject.CreateTemplate("DownArrow", belt.Transform);
        // The down button hangs under its arrow, so hiding the arrow hides the button too. Tests
        // therefore look at the arrow for "down" but at the button itself for "up".
        SceneObject down = SceneObject.CreateTemplate("Down", arrow.Transform);
        down.Transform.LocalPosition = new Vector3(1.5f, 1f, 0f);
        down.AddComponent<BoxCollider2D>().Size = new Vector2(1.2f, 1.2f);
        return (belt.Transform, bgSr, part, up.AddComponent<ColliderButton>(), arrow.Transform, down.AddComponent<ColliderButton>());
    }

    /// <summary>A vehicle with wheel places at the given local x, window panes and sticker places.</summary>
    private static CarInfo Vehicle(float[] wheels, int windows, Vector3[] stickers)
    {
        CarInfo car = TestScene.Vehicle("Taxi");
        Transform root = car.Transform;
        // The stock wheels go because each test needs its own number and spacing. WheelsSRs must
        // be replaced below as well, or it would still list the destroyed renderers.
        foreach (SpriteRenderer w in car.WheelsSRs) SceneObject.Destroy(w.GameObject);
        var list = new List<SpriteRenderer>();
        foreach (float x in wheels)
        {
            SceneObject w = SceneObject.CreateTemplate("Wheel", root);
            w.Transform.LocalPosition = new Vector3(x, 0.4f, 0f);
            SpriteRenderer sr = w.AddComponent<SpriteRenderer>();
            sr.sprite = Disc;
            list.Add(sr);
        }
        // Keeps the order of the wheels argument, which decides the outcome when two places are
        // both in reach of a drop.
        car.WheelsSRs = list.ToArray();
        SceneObject panes = SceneObject.CreateTemplate("Windows", root);
        for (int i = 0; i < windows; i++)
        {
            SceneObject p = SceneObject.CreateTemplate("Window" + i, panes.Transform);
            // Panes stand 1.5 apart from the left: -1.5, 0, 1.5 for three. With no windows the
            // parent stays empty.
            p.Transform.LocalPosition = new Vector3(-1.5f + 1.5f * i, 2f, 0f);
            p.AddComponent<SpriteRenderer>().sprite = Pane;
        }
        SceneObject points = SceneObject.CreateTemplate("Points", root);
        SceneObject places = SceneObject.CreateTemplate("StickerPlaces", points.Transform);
        for (int i = 0; i < stickers.Length; i++)
        {
            SceneObject.CreateTemplate("StickerPlace" + i, places.Transform).Transform.LocalPosition = stickers[i];
        }
        return car;
    }

    /// <summary>
    /// Holds one stage under test together with its host, and disposes the host with it.
    /// Completions rises only through the callback that a test passes to Init, so it counts how
    /// often the stage reported its end.
    /// </summary>
    private sealed class Garage<T> : IDisposable where T : Engine.Component
    {
        public readonly HeadlessHost Host;
        public readonly T Stage;
        public int Completions;

        public Garage(Func<Transform, T> build, int seed = 1)
        {
            // The host comes first, before any scene object is made. The elevator must also exist
            // before build runs, because the builders look it up by name under the root.
            Host = TestScene.Host(seed);
            Camera cam = TestScene.Camera(new Vector3(0f, 0f, -10f));
            cam.orthographicSize = 7.5f;
            SceneObject root = SceneObject.CreateTemplate("Stage");
            SceneObject elevator = SceneObject.CreateTemplate("Elevator", root.Transform);
            // Far from x = 0, the position that the tests wait for as the sign that the vehicle
            // has ridden in.
            elevator.Transform.LocalPosition = new Vector3(-20f, -3f, 0f);
            // Stage is the instantiated copy, not the template that build filled in, so tests must
            // reach the belt, buttons and elevator through its fields.
            Stage = SceneObject.Instantiate(build(root.Transform));
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Builds a parts stage that shows four entries at a time. The config is only handed back here;
    /// the stage receives it later through Init, together with the vehicle.
    /// </summary>
    private static Garage<PartsStage> PartsGarage(int wheelPictures, out CarInfoConfig config)
    {
        var cfg = new CarInfoConfig
        {
            WheelSprites = Pictures("wheel", wheelPictures),
            CarWindowColors = new[] { Color.red, Color.green, Color.blue, new Color(1f, 1f, 0f, 1f), new Color(0f, 1f, 1f, 1f), new Color(1f, 0f, 1f, 1f) },
        };
        config = cfg;
        return new Garage<PartsStage>(root =>
        {
            var (belt, bg, entry, up, arrow, down) = Belt(root);
            PartsStage s = root.GameObject.AddComponent<PartsStage>();
            s._elevatorTrans = root.Find("Elevator");
            s._partsBelt = belt;
            s._partsBeltBg = bg;
            s._garagePartPrefab = entry;
            s._basicSpriteMat = Basic;
            s._flatSpriteMat = Flat;
            s._showWheelsNums = 4;
            s._upButton = up;
            s._downButton = down;
            s._downArrow = arrow;
            s._windowPaneSprite = Pane;
            return s;
        });
    }

    /// <summary>
    /// Brings a vehicle to the point where parts can be dropped on it. Wheel positions read before
    /// the ride ends would be out of date, so this returns only when the elevator is within 0.01 of
    /// x = 0, and fails after 400 frames.
    /// </summary>
    private static void Arrive(Garage<PartsStage> g, CarInfo car, CarInfoConfig config)
    {
        g.Stage.Init(() => g.Completions++, car, config);
        g.Stage.StartStageExecution();
        g.Stage.PrepareStageAfterTransition(null);
        g.Host.StepUntil(() => Math.Abs(g.Stage._elevatorTrans!.LocalPosition.X) < 0.01f, 400, "the vehicle to ride in");
    }

    /// <summary>
    /// Pages hold four pictures and only full pages count, so the last page index is pictures / 4 -
    /// 1 in whole numbers: 10 gives 1, 8 gives 1 and 12 gives 2.
    /// </summary>
    [Theory]
    [InlineData(10, 1, new[] { 4, 5, 6, 7 })]
    [InlineData(8, 1, new[] { 4, 5, 6, 7 })]
    [InlineData(12, 2, new[] { 4, 5, 6, 7 })]
    public void PagesStopBeforeAnIncompleteLastPage(int pictures, int lastPage, int[] secondPageIds)
    {
        using var g = PartsGarage(pictures, out CarInfoConfig config);
        Arrive(g, Vehicle(new[] { -1.2f, 1.2f }, 1, Array.Empty<Vector3>()), config);
        PartsStage s = g.Stage;
        Assert.Equal(lastPage, s._maxWheelPage);
        Assert.False(s._upButton!.GameObject.ActiveSelf);
        Assert.True(s._downArrow!.GameObject.ActiveSelf);

        // A real tap at the button's position, so the collider and its wiring are tested along
        // with the paging. The later page changes call the stage directly.
        g.Host.Tap(Flat2(s._downButton!.Transform.Position));
        g.Host.Step(1);
        Assert.Equal(1, s._curWheelPage);
        Assert.Equal(secondPageIds, s._draggableParts.Select(p => p!.Id));
        Assert.True(s._upButton.GameObject.ActiveSelf);
        // On page 1 the arrow remains only with 12 pictures, where page 2 is still to come.
        Assert.Equal(lastPage > 1, s._downArrow.GameObject.ActiveSelf);

        // Past the last page nothing changes: the last pictures of an incomplete page are never offered.
        for (int i = 0; i < 3; i++) s.ChangePage(1);
        Assert.Equal(lastPage, s._curWheelPage);
        // With 10 pictures the limit is 8, so pictures 8 and 9 must not appear.
        Assert.True(s._draggableParts.All(p => p!.Id < (lastPage + 1) * 4));
    }

    [Fact]
    public void TheArrivingVehicleIsGreetedAndThenNamed()
    {
        using var g = PartsGarage(8, out CarInfoConfig config);
        Arrive(g, Vehicle(new[] { -1.2f, 1.2f }, 1, Array.Empty<Vector3>()), config);
        // Leaves time for both clips to start, as the name follows the greeting.
        g.Host.Step(400);
        var heard = g.Host.Audio.Started.Select(e => e.Clip).ToList();
        int greeting = heard.IndexOf(PartsStage.Greeting);
        Assert.True(greeting >= 0, "the greeting is spoken");
        // The name must be the very next clip. If nothing follows the greeting, the default null
        // fails the comparison instead of throwing.
        Assert.Equal("Taxi", heard.ElementAtOrDefault(greeting + 1));
    }

    private static Vector2 Flat2(Vector3 v) => new(v.X, v.Y);

    [Fact]
    public void AWheelReleasedTwoUnitsAwayMissesAndTheEarlierOfTwoPlacesInReachTakesIt()
    {
        using var g = PartsGarage(8, out CarInfoConfig config);
        // Wheel places 0.5 local units apart: 1 world unit at the stage's scale of 2.
        Arrive(g, Vehicle(new[] { 0f, 0.5f }, 1, Array.Empty<Vector3>()), config);
        PartsStage s = g.Stage;
        GaragePart entry = s._draggableParts[2]!;
        Vector3 first = s.Car!.WheelsSRs[0].Transform.Position;
        Vector3 slot = entry.Transform.Position;

        // This point is 2 units from the first place and 3 from the second. Together with the hit
        // at 0.7 below, it holds the reach to at least 0.7 and less than 2.
        entry.OnControlRelease(first + new Vector3(-2f, 0f, 0f));
        Assert.DoesNotContain(true, s._completedWheels);
        Assert.Equal(slot, entry.Transform.Position);

        // Between the two places, nearer the second: the first listed still takes it.
        entry.OnControlRelease(first + new Vector3(0.7f, 0f, 0f));
        // The drop is 0.7 from the first place and 0.3 from the second, so choosing the nearest
        // place would give false, true here.
        Assert.Equal(new[] { true, false }, s._completedWheels);
        Assert.Same(config.WheelSprites[2], s.Car.WheelsSRs[0].sprite);
        Assert.Same(Basic, s.Car.WheelsSRs[0].sharedMaterial);
        Assert.Same(Flat, s.Car.WheelsSRs[1].sharedMaterial);
        // The entry returns to its slot after a hit as well as after a miss, so the belt keeps its
        // full set of pictures.
        Assert.Equal(slot, entry.Transform.Position);
    }

    [Fact]
    public void OneWheelPlaceGoesStraightToWindowsAndEveryPaneGlazedFinishesTheVehicle()
    {
        using var g = PartsGarage(8, out CarInfoConfig config);
        Arrive(g, Vehicle(new[] { 0f }, 2, Array.Empty<Vector3>()), config);
        PartsStage s = g.Stage;
        SpriteRenderer[] panes = PartsStage.WindowPanes(s.Car!).ToArray();
        // Panes are drawn flat from arrival on, while the wheels are still being fitted.
        Assert.All(panes, p => Assert.Same(Flat, p.sharedMaterial));

        s._draggableParts[0]!.OnControlRelease(s.Car!.WheelsSRs[0].Transform.Position);
        // The change to the window phase is checked one frame after the last wheel is placed.
        g.Host.Step(1);
        Assert.True(s._windowPhase);
        Assert.Equal(new[] { "Part0", "Part1", "Part2", "Part3" }, s._draggableParts.Select(p => p!.GameObject.name));
        Assert.Equal(2, s._targetPositions.Count);
        // Six window colours are configured but four entries are shown, and the window phase
        // offers no paging to the others.
        Assert.False(s._upButton!.GameObject.ActiveSelf);
        Assert.False(s._downArrow!.GameObject.ActiveSelf);

        GaragePart pane = s._draggableParts[1]!;
        pane.OnControlRelease(panes[1].Transform.Position);
        // The pane takes the colour of the dropped entry, where a wheel takes its sprite.
        Assert.Equal(pane._startColor, panes[1].Color);
        Assert.Same(Basic, panes[1].sharedMaterial);
        Assert.Same(Flat, panes[0].sharedMaterial);
        // A long wait with one pane still open, so that a completion started too early would have
        // time to show.
        g.Host.Step(200);
        Assert.Equal(0, g.Completions);

        float before = s._elevatorTrans!.Position.Y;
        s._draggableParts[3]!.OnControlRelease(panes[0].Transform.Position);
        // The stage counts as complete within the drop itself, but the callback comes only when
        // the lift has ended.
        Assert.True(s._stageComplete);
        g.Host.Step(90);
        Assert.True(s._elevatorTrans.Position.Y > before + 5f, "the elevator lifts the vehicle out");
        g.Host.StepUntil(() => g.Completions == 1, 400, "the lift to end");
        Assert.Equal(1, g.Completions);
        // The base completion puts the elevator back for the next vehicle.
        Assert.Equal(before, s._elevatorTrans.Position.Y, 3);
    }

    /// <summary>
    /// Builds a stickers stage with four entries to a page. The seed goes to the host and varies
    /// the page on which the belt opens.
    /// </summary>
    private static Garage<StickersStage> StickerGarage(int stickers, int seed, out CarInfoConfig config)
    {
        var cfg = new CarInfoConfig { Stickers = Pictures("sticker", stickers) };
        config = cfg;
        var g = new Garage<StickersStage>(root =>
        {
            var (belt, bg, entry, up, arrow, down) = Belt(root);
            StickersStage s = root.GameObject.AddComponent<StickersStage>();
            s._elevatorTrans = root.Find("Elevator");
            s._partsBelt = belt;
            s._partsBeltBg = bg;
            s._garagePartPrefab = entry;
            s._showStickerNum = 4;
            s._upButton = up;
            s._downButton = down;
            s._downArrow = arrow;
            return s;
        }, seed);
        return g;
    }

    /// <summary>
    /// Again only full pages count: 14 stickers give 14 / 4 - 1 = 2 as the last page. With 16 the
    /// belt may open on page 0 or 1, in the smaller cases only on 0.
    /// </summary>
    [Theory]
    [InlineData(16, new[] { 0, 1 }, 3)]
    [InlineData(12, new[] { 0 }, 2)]
    [InlineData(14, new[] { 0 }, 2)]
    [InlineData(4, new[] { 0 }, 0)]
    public void TheStickerBeltOpensOnAPageFromWhichTheLaterPagesCanStillBeReached(int stickers, int[] startPages, int maxPage)
    {
        // Collects the opening pages over all seeds. The final comparison is exact, so it fails if
        // a page outside the list turns up and also if a listed one never does.
        var seen = new HashSet<int>();
        for (int seed = 1; seed <= 24; seed++)
        {
            // Disposed at the end of each pass, so only one host is alive at a time.
            using var g = StickerGarage(stickers, seed, out CarInfoConfig config);
            CarInfo car = Vehicle(new[] { -1.2f, 1.2f }, 0, new[] { new Vector3(0f, 1.5f, 0f) });
            g.Stage.Init(() => g.Completions++, car, config);
            g.Stage.StartStageExecution();
            // Paging is ready after these three calls, so the test does not wait for the ride.
            g.Stage.PrepareStageAfterTransition(null);
            Assert.Equal(maxPage, g.Stage._maxWheelPage);
            seen.Add(g.Stage._curStickerPage);
            // Five steps are more than the highest last page, 3, so the belt must stop by itself
            // even when it opened on page 0.
            for (int i = 0; i < 5; i++) g.Stage.ChangePage(1);
            Assert.Equal(maxPage, g.Stage._curStickerPage);
            Assert.True(g.Stage._draggableParts.All(p => p!.Id < (maxPage + 1) * 4), "a sticker of an incomplete page was offered");
        }
        Assert.Equal(startPages, seen.Order());
    }

    [Fact]
    public void EveryStickerPlaceDoneCelebratesAndDrivesAwayOnce()
    {
        using var g = StickerGarage(8, 3, out CarInfoConfig config);
        // Places closer together than the reach: each must still be reachable.
        CarInfo car = Vehicle(new[] { -1.2f, 1.2f }, 0, new[] { new Vector3(-0.4f, 1.5f, 0f), new Vector3(0.4f, 1.5f, 0f) });
        StickersStage s = g.Stage;
        s.Init(() => g.Completions++, car, config);
        s.StartStageExecution();
        s.PrepareStageAfterTransition(null);
        g.Host.StepUntil(() => Math.Abs(s._elevatorTrans!.LocalPosition.X) < 0.01f, 400, "the vehicle to ride in");
        Transform[] places = StickersStage.StickerPlaces(s.Car!).ToArray();

        s._draggableParts[0]!.OnControlRelease(places[0].Position);
        // A second drop on a finished place replaces its sticker and does not move on to the open
        // neighbour. The place ends with one child that shows the later picture.
        s._draggableParts[1]!.OnControlRelease(places[0].Position);
        Assert.Equal(new[] { true, false }, s._completedStickers);
        Assert.Same(s._draggableParts[1]!.CurSprite, places[0].Find("Sticker")!.GetComponent<SpriteRenderer>()!.sprite);
        Assert.Single(places[0].Children);
        Assert.False(s._celebrating);

        s._draggableParts[2]!.OnControlRelease(places[1].Position + new Vector3(0.1f, 0f, 0f));
        Assert.Equal(new[] { true, true }, s._completedStickers);
        Assert.True(s._celebrating);
        // Measured relative to the parent, so putting the elevator back afterwards does not
        // disturb the comparison at the end.
        float startX = s.Car!.Transform.LocalPosition.X;
        g.Host.StepUntil(() => g.Completions > 0, 600, "the drive-away to end");
        // Another 60 frames give a repeated completion the chance to show before the count is
        // checked.
        g.Host.Step(60);
        Assert.Equal(1, g.Completions);
        Assert.False(s.Car.GameObject.ActiveSelf);
        // On its elevator, which the completion has put back at the entrance for the next vehicle.
        Assert.Equal(startX + s._driveAwayDistance, s.Car.Transform.LocalPosition.X, 2);
    }
}
