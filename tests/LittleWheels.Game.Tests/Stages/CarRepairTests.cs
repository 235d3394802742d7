/*
 * Checks the repair stage, in which a belt brings loose parts, one vehicle waits for its missing
 * part and drives off once it is fitted. Hall assembles a stage template and small vehicles in
 * code: a test adds vehicles, calls Open to clone the stage at the level's height, then steps the
 * host and drags parts by touch. The level controller test builds its level itself and hands the
 * resulting stage to Hall so that the helpers work. The last two tests use the game's real content
 * through StageOnItsLevel, checking belt movement, the hint path and the clearance between parts
 * and vehicles.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Services;
using LittleWheels.Game.Content;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Stages.Assembly;
using LittleWheels.Game.Tests.Interaction;
using LittleWheels.Game.Tests.Levels;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Tests.Stages;

public class CarRepairTests
{
    /// <summary>
    /// Far from zero, so local and world positions differ clearly and a mix-up of the two puts
    /// things off screen.
    /// </summary>
    private const float LevelHeight = 150f;

    /// <summary>
    /// A bare repair stage at a level's height: an elevator and a conveyor with a belt animator, and small vehicle
    /// templates, each with one separable part whose loose copy is registered (unless asked otherwise).
    /// </summary>
    private sealed class Hall : IDisposable
    {
        public readonly HeadlessHost Host = TestScene.Host();
        public readonly RecordingAnalytics Events;
        public readonly CarRepair Template;
        public readonly List<CarInfo> Vehicles = new();
        /// <summary>
        /// Null until Open runs or a test assigns it. OnBelt, BeltSpeed and WithTarget read it and
        /// fail before that.
        /// </summary>
        public CarRepair? Stage;

        public Hall()
        {
            SharedContent.Register(Host.Runtime);
            Events = TestScene.WithAnalytics(Host);
            Camera cam = TestScene.Camera(new Vector3(0f, LevelHeight, -10f));
            MainScene.FitWidth(cam);
            SceneObject root = SceneObject.CreateTemplate("Repair");
            SceneObject elevator = SceneObject.CreateTemplate("Elevator", root.Transform);
            // Starts at x = -20, outside the view, and is expected at the work position x = 2 with
            // its height of -2 unchanged.
            elevator.Transform.LocalPosition = new Vector3(-20f, -2f, 0f);
            SceneObject belt = SceneObject.CreateTemplate("Conveyor", root.Transform);
            belt.Transform.LocalPosition = new Vector3(0f, -5f, 0f);
            Animator animator = belt.AddComponent<Animator>();
            Template = root.AddComponent<CarRepair>();
            Template.Name = "CarRepair";
            Template._elevatorTrans = elevator.Transform;
            Template._elevatorWorkPosition = 2f;
            Template.CarPartsParent = belt.Transform;
            Template.ConveerAnimator = animator;
            Template._hintInfos = new[] { new Game.Flow.HintAnimationInfo() };
        }

        /// <summary>
        /// Builds a vehicle template with one door place and, unless told otherwise, registers a
        /// loose door under the same name. That shared name links the place to its copy, so leaving
        /// out the registration gives a vehicle whose part cannot be loaded.
        /// </summary>
        public CarInfo Vehicle(string name, bool looseRegistered = true, Vector2? collider = null, Vector3? onDragScale = null)
        {
            CarInfo car = TestScene.Vehicle(name);
            SceneObject part = SceneObject.CreateTemplate(name + "_Door", car.Transform);
            part.Transform.LocalPosition = new Vector3(0.5f, 1.5f, 0f);
            part.AddComponent<SpriteRenderer>().sprite = Sprite.Create(name + "_Door", null, new Rect(-40, -60, 80, 120));
            CarDraggableParts place = part.AddComponent<CarDraggableParts>();
            place.Parent = car;
            car.SeparatingParts = new[] { place };
            car.CarRepairStageScale = 2f;
            if (looseRegistered)
            {
                SceneObject loose = SceneObject.CreateTemplate(name + "_Door");
                loose.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
                loose.AddComponent<SpriteRenderer>().sprite = Sprite.Create(name + "_Door", null, new Rect(-40, -60, 80, 120));
                // The default of 3 by 3 already meets the stage's minimum of 2.5 by 3, so tests
                // that do not ask about the pick area see it unchanged.
                loose.AddComponent<BoxCollider2D>().Size = collider ?? new Vector2(3f, 3f);
                CarDraggableParts p = loose.AddComponent<CarDraggableParts>();
                // Left at the component's own default unless a test passes a scale, so the stage
                // can tell an authored scale from none.
                if (onDragScale is { } s) p.OnDragScale = s;
                Host.Runtime.Resources.Register(VehicleLoader.LoosePartPrefix + name + "_Door", loose);
            }
            Vehicles.Add(car);
            return car;
        }

        /// <summary>The stage as the level controller creates it: cloned at the level's height, first enable included.</summary>
        public CarRepair Open(int maxCars = 4)
        {
            // Set on the template before cloning, because the clone is enabled at once and fills
            // its belt then. Vehicles added after Open would not reach this stage.
            Template.CarPrefabs = Vehicles.ToArray();
            Template._maxCars = maxCars;
            var level = new SceneObject("Level");
            level.Transform.Position = new Vector3(0f, LevelHeight, 0f);
            Stage = SceneObject.Instantiate(Template, level.Transform);
            return Stage;
        }

        public List<CarDraggableParts> OnBelt => CarRepair.LooseParts(Stage!.CarPartsParent);

        /// <summary>
        /// Reads 1 while the belt runs and 0 once it has stopped.
        /// </summary>
        public float BeltSpeed => Stage!.ConveerAnimator!.GetFloat(CarRepair.ConveerSpeed);

        /// <summary>
        /// Single also checks the rule that exactly one part on the belt is wanted: none or two
        /// highlighted parts throw.
        /// </summary>
        public CarDraggableParts WithTarget => OnBelt.Single(p => p.HightlightParent);

        /// <summary>
        /// A whole gesture in one call: press on the centre of the part, eight even moves, release
        /// at the goal. No frames are stepped here, so the caller steps the host to see the
        /// outcome.
        /// </summary>
        public void Drag(CarDraggableParts part, Vector3 to)
        {
            Vector2 from = part.Transform.Position.XY();
            Host.TouchDown(from);
            for (int i = 1; i <= 8; i++) Host.TouchMove(Vector2.Lerp(from, to.XY(), i / 8f));
            Host.TouchUp(to.XY());
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Rounded to three decimals so that small float errors do not break the exact array
    /// comparison.
    /// </summary>
    private static float[] SlotsX(IEnumerable<CarDraggableParts> parts) =>
        parts.Select(p => (float)Math.Round(p.Transform.LocalPosition.X, 3)).ToArray();

    [Fact]
    public void The_conveyor_slides_in_from_the_left_with_its_belt_running_and_stops_with_four_parts_in_their_slots()
    {
        using var h = new Hall();
        foreach (string n in new[] { "Bus", "Taxi", "Tram", "Train", "Police" }) h.Vehicle(n);
        CarRepair stage = h.Open();
        Transform belt = stage.CarPartsParent!;

        // Checked before any step: the belt is placed off screen and filled by the first enable
        // alone.
        Assert.Equal(new Vector3(CarRepair.ConveyorOffScreenX, -5f, 0f), belt.LocalPosition);
        Assert.Equal(1f, h.BeltSpeed);
        // Four of the five vehicles are used, in slots 6 units apart and centred on the belt: -9,
        // -3, 3, 9.
        Assert.Equal(new[] { -9f, -3f, 3f, 9f }, SlotsX(h.OnBelt));
        Assert.All(h.OnBelt, p => Assert.Equal(0.7f, p.Transform.LocalPosition.Y, 3));
        // The slide is still under way after 30 steps and has ended by 70, when the belt rests at
        // x = 0.
        h.Host.Step(30);
        Assert.Equal(1f, h.BeltSpeed);
        h.Host.Step(40);
        Assert.Equal(new Vector3(0f, -5f, 0f), belt.LocalPosition);
        Assert.Equal(0f, h.BeltSpeed);
    }

    /// <summary>
    /// The vehicle without a loose copy still uses up one of the four draws, so _carParts has 4
    /// entries. The three parts that exist take the first slots side by side, and the fourth slot
    /// at x = 9 stays empty.
    /// </summary>
    [Fact]
    public void A_part_without_a_loose_copy_leaves_a_gap_in_the_count_not_in_the_row()
    {
        using var h = new Hall();
        h.Vehicle("Bus");
        h.Vehicle("Taxi", looseRegistered: false);
        h.Vehicle("Tram");
        h.Vehicle("Train");
        CarRepair stage = h.Open();
        h.Host.Step(70);

        Assert.Equal(stage._maxCars, stage._carParts.Count);
        Assert.Equal(new[] { -9f, -3f, 3f }, SlotsX(h.OnBelt));
        Assert.DoesNotContain(h.OnBelt, p => p.Parent!.GameObject.name == "Taxi");
    }

    /// <summary>
    /// Width and height are raised separately: 3 by 1 becomes 3 by 3, 1 by 4 becomes 2.5 by 4, and
    /// 4 by 5 already exceeds both limits and stays.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, 3f, 3f)]
    [InlineData(1f, 4f, 2.5f, 4f)]
    [InlineData(4f, 5f, 4f, 5f)]
    public void The_stage_grows_a_small_pick_area_to_at_least_two_and_a_half_by_three(float w, float hgt, float ew, float eh)
    {
        using var h = new Hall();
        h.Vehicle("Bus", collider: new Vector2(w, hgt));
        h.Open(maxCars: 1);
        BoxCollider2D box = h.OnBelt.Single().GetComponent<BoxCollider2D>()!;
        Assert.Equal(new Vector2(ew, eh), box.Size);
    }

    [Fact]
    public void A_loose_part_is_dragged_at_twice_its_place_in_the_vehicle_unless_its_drag_scale_was_authored()
    {
        using var h = new Hall();
        h.Vehicle("Bus");
        h.Vehicle("Taxi", onDragScale: new Vector3(1.5f, 1.5f, 1f));
        CarRepair stage = h.Open(maxCars: 6);
        // The parent tells which vehicle a part came from, so the expected scale is picked per
        // part: the authored one for the Taxi, (2, 2, 2) for the Bus.
        Assert.All(h.OnBelt, p => Assert.Equal(p.Parent!.GameObject.name == "Taxi" ? new Vector3(1.5f, 1.5f, 1f) : new Vector3(2f, 2f, 2f), p.OnDragScale));
    }

    [Fact]
    public void Three_draws_in_a_row_never_repeat_the_last_three_names_and_a_single_template_is_always_drawn()
    {
        using var h = new Hall();
        foreach (string n in new[] { "Bus", "Taxi", "Tram", "Train", "Police", "Boat" }) h.Vehicle(n);
        // With no cars asked for, the belt takes no part in the draws and the loop below controls
        // the history itself.
        CarRepair stage = h.Open(maxCars: 0);
        var drawn = new List<string>();
        for (int i = 0; i < 300; i++)
        {
            CarInfo car = stage.SetRandomCar()!;
            // Checked before UpdateQueue, which adds the drawn name to the history. With six names
            // and three of them barred, three candidates remain.
            Assert.DoesNotContain(car.GameObject.name, stage.previousCars);
            stage.UpdateQueue(car);
            drawn.Add(car.GameObject.name);
        }
        // The history holds the latest three names, oldest first.
        Assert.Equal(drawn.TakeLast(3), stage.previousCars);
        Assert.Equal(6, drawn.Distinct().Count());

        // From the second round on, the name of this one template is already in the history. It
        // must be drawn all the same, because no other choice exists.
        stage.CarPrefabs = new[] { h.Vehicles[0] };
        for (int i = 0; i < 5; i++)
        {
            CarInfo car = stage.SetRandomCar()!;
            Assert.Same(h.Vehicles[0], car);
            stage.UpdateQueue(car);
        }
        stage.CarPrefabs = Array.Empty<CarInfo>();
        Assert.Null(stage.SetRandomCar());
    }

    [Fact]
    public void Without_templates_the_conveyor_stays_empty_and_off_screen()
    {
        using var h = new Hall();
        CarRepair stage = h.Open();
        // Longer than the 70 steps a filled belt needs to arrive, so a belt still off screen has
        // really not set out.
        h.Host.Step(80);
        Assert.Empty(stage.CarPartsParent!.Children);
        Assert.Equal(CarRepair.ConveyorOffScreenX, stage.CarPartsParent.LocalPosition.X);
        Assert.Equal(1f, h.BeltSpeed);
    }

    [Fact]
    public void The_owner_of_a_belt_part_waits_outlined_and_drives_off_to_the_right_once_its_part_is_in()
    {
        using var h = new Hall();
        foreach (string n in new[] { "Bus", "Taxi", "Tram", "Train" }) h.Vehicle(n);
        CarRepair stage = h.Open();
        int completions = 0;
        // The vehicle passed here need not be the one that waits: the assertions below take the
        // owner of the wanted belt part instead, since the draw is random.
        stage.Init(() => completions++, h.Vehicles[0], null);
        stage.StartStageExecution();
        stage.PrepareStageAfterTransition(null);
        h.Host.Step(70);

        CarInfo car = stage.Car!;
        CarDraggableParts part = h.WithTarget;
        // The part refers to the vehicle template, while the waiting car is an instance whose name
        // carries the clone suffix.
        Assert.Equal(part.Parent!.GameObject.name + "(Clone)", car.GameObject.name);
        CarDraggableParts place = car.SeparatingParts.Single();
        Assert.Equal(Color.black, place.GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(CarDraggableParts.RestingOrder, part.GetComponent<SpriteRenderer>()!.SortingOrder);
        // Straight into the work spot at its own height: the vehicle stands on screen at the level's height.
        Assert.Equal(new Vector3(2f, -2f, 0f), stage._elevatorTrans!.LocalPosition);
        Assert.InRange(car.Transform.Position.Y, LevelHeight - 5f, LevelHeight + 5f);

        // A part of another vehicle has no target: it always glides back.
        CarDraggableParts other = h.OnBelt.First(p => p != part);
        // Captured after the belt has come to rest, as the place the refused part must glide back
        // to.
        Vector3 otherStart = other.Transform.LocalPosition;
        h.Drag(other, place.Transform.Position);
        h.Host.Step(40);
        Assert.False(place.Connected);
        DraggableTests.AssertNear(otherStart, other.Transform.LocalPosition, 0.05f);

        // Noted before the part goes in, because the car starts to leave afterwards and the
        // expected end is this x plus 24.
        Vector3 parked = car.Transform.Position;
        h.Drag(part, place.Transform.Position);
        h.Host.Step();
        Assert.True(place.Connected);
        // Fitting the part brings progress to 25, and the rest up to 100 follows when the car has
        // driven off. The belt then holds 4 - 1 = 3 parts.
        Assert.Equal(25, stage.Progress);
        Assert.Equal(3, h.OnBelt.Count);

        // Waits for the callback instead of a fixed time, and fails after 600 steps if it does not
        // come.
        h.Host.StepUntil(() => completions > 0, 60 * 10, "the drive-away to end");
        Assert.Equal(1, completions);
        Assert.False(car.GameObject.ActiveSelf);
        Assert.Equal(parked.X + 24f, car.Transform.Position.X, 1);
        Assert.Equal(100, stage.Progress);
        RecordedEvent finish = h.Events.Events.Last(e => e.Name == "level_finish");
        Assert.Contains(finish.Parameters, p => p.Key == "result" && p.Value.ToString() == "win");
        Assert.Contains(h.Host.Audio.Started, e => e.Clip == "Bus" || e.Clip == "Taxi" || e.Clip == "Tram" || e.Clip == "Train");
    }

    [Fact]
    public void Letting_go_of_the_wanted_part_while_the_belt_slides_in_does_not_stop_the_belt()
    {
        using var h = new Hall();
        foreach (string n in new[] { "Bus", "Taxi", "Tram", "Train" }) h.Vehicle(n);
        CarRepair stage = h.Open();
        stage.Init(null, h.Vehicles[0], null);
        stage.PrepareStageAfterTransition(null);
        // Well before the 70 steps of the slide are over, yet late enough for the wanted part to
        // be on screen where a finger can reach it.
        h.Host.Step(45);
        CarDraggableParts part = h.WithTarget;
        Assert.InRange(part.Transform.Position.X, -13.6f, 13.6f);
        h.Drag(part, part.Transform.Position + new Vector3(0f, 4f, 0f));
        h.Host.Step(60);
        // The part moves inside a belt that is itself moving. Arriving at x = 0 with speed 0 shows
        // that the slide ran to its end and stopped the animation, in spite of the release.
        Assert.Equal(0f, stage.CarPartsParent!.LocalPosition.X, 3);
        Assert.Equal(0f, h.BeltSpeed);
    }

    [Fact]
    public void The_level_controller_reloads_the_belt_for_every_vehicle_and_reports_each_finished_one()
    {
        using var h = new Hall();
        foreach (string n in new[] { "Bus", "Taxi", "Tram", "Train", "Police" }) h.Vehicle(n);
        h.Template.CarPrefabs = h.Vehicles.ToArray();
        var levelObject = new SceneObject("Level");
        levelObject.Transform.Position = new Vector3(0f, LevelHeight, 0f);
        // The stage list is handed over in the callback of AddComponent and must be there before
        // PrepareFirstStage creates the stage.
        CarRepairLevelController level = levelObject.AddComponent<CarRepairLevelController>(l => l._stagePrefabs = new BaseStageController[] { h.Template });
        int reported = 0;
        level.Init(() => reported++, h.Vehicles[0], null, 0, h.Vehicles.ToArray());
        level.PrepareFirstStage();
        var stage = (CarRepair)level.Stages[0];
        // Gives the helpers of the hall this stage, since Open was not used here.
        h.Stage = stage;
        h.Host.Step();
        Assert.Equal(4, h.OnBelt.Count);
        Assert.Equal(0, reported);

        for (int vehicle = 1; vehicle <= 2; vehicle++)
        {
            h.Host.Step(70);
            // Kept so that the wait below can notice when the stage has replaced it with another
            // vehicle.
            CarInfo car = stage.Car!;
            Assert.Contains(h.OnBelt, p => p.Parent!.GameObject.name + "(Clone)" == car.GameObject.name);
            h.Drag(h.WithTarget, car.SeparatingParts.Single().Transform.Position);
            h.Host.StepUntil(() => stage.Car != car, 60 * 10, "the next vehicle");
            // One more frame before counting, because destroyed objects remain children until
            // their frame ends and could be counted with the new parts.
            h.Host.Step();
            Assert.Equal(vehicle, reported);
            Assert.Equal(4, h.OnBelt.Count);
            Assert.True(stage.CarPartsParent!.LocalPosition.X < -20f, "the new belt comes in from the left again");
        }
        Assert.Equal(2, h.Events.Events.Count(e => e.Name == "level_finish"));
    }

    /// <summary>The conveyor stage cloned onto a level at its height, with its first vehicle riding in.</summary>
    private static CarRepair StageOnItsLevel(HeadlessHost host)
    {
        // The registration comes first, so that the template and the vehicles built below can find
        // their resources. Unlike the hall, this uses the game's own stage and vehicles.
        VehicleLoader.RegisterAll(host.Runtime);
        MainScene.FitWidth(TestScene.Camera(new Vector3(0f, LevelHeight, -10f)));
        CarRepair template = CarRepairContent.BuildStageTemplate();
        template.CarPrefabs = Minigames.Named("CarRepair")!.LoadVehicles();
        var level = new SceneObject("Level");
        level.Transform.Position = new Vector3(0f, LevelHeight, 0f);
        CarRepair stage = SceneObject.Instantiate(template, level.Transform);
        stage.Init(null, template.CarPrefabs[0], null);
        stage.PrepareStageAfterTransition(null);
        return stage;
    }

    [Fact]
    public void The_belt_runs_only_while_parts_ride_in_and_the_hint_runs_from_the_wanted_part_to_its_place()
    {
        using HeadlessHost host = TestScene.Host();
        CarRepair stage = StageOnItsLevel(host);
        // The belt runs while the parts ride in, and stops with them.
        Transform cleat = stage.ConveerAnimator!.Transform.Find("Cleat0")!;
        // The cleat's position within the belt is compared, so the slide of the whole belt does
        // not count as movement. It must change during the first 10 steps and hold still after 70.
        float before = cleat.LocalPosition.X;
        host.Step(10);
        Assert.NotEqual(before, cleat.LocalPosition.X);
        host.Step(60);
        float stopped = cleat.LocalPosition.X;
        host.Step(10);
        Assert.Equal(stopped, cleat.LocalPosition.X);

        // A part with a target is the wanted one. The hint path must begin at its position (0) and
        // end at its place in the vehicle (1).
        CarDraggableParts part = CarRepair.LooseParts(stage.CarPartsParent).Single(p => p.Target is not null);
        Game.Flow.HintAnimationInfo hint = stage._hintInfos[0];
        DraggableTests.AssertNear(part.Transform.Position, hint.PathSpline!.GetPoint(0f), 0.05f);
        DraggableTests.AssertNear(part.Target!.Transform.Position, hint.PathSpline.GetPoint(1f), 0.05f);
        // Every part rests on the belt, inside the screen, with a finger-sized pick area.
        foreach (CarDraggableParts p in CarRepair.LooseParts(stage.CarPartsParent))
        {
            Bounds pick = p.GetComponent<BoxCollider2D>()!.Bounds;
            // The small allowance absorbs float error when the world bounds are worked out from
            // the collider.
            Assert.True(pick.Size.X >= 2.5f - 1e-3f && pick.Size.Y >= 3f - 1e-3f, $"{p.GameObject.name}: pick area {pick.Size}");
            Assert.InRange(p.Transform.Position.X, -13.66f, 13.66f);
        }
    }

    /// <summary>
    /// Every separable part of every vehicle, as the belt carries it, under every vehicle of the minigame: none
    /// reaches up to the vehicle's wheels.
    /// </summary>
    [Fact]
    public void Parts_on_the_belt_stay_clear_below_the_vehicle()
    {
        using HeadlessHost host = TestScene.Host();
        CarRepair stage = StageOnItsLevel(host);
        host.Step(200);
        // Borrowed as the parent for the measurements below, so that the copies stand at the
        // height and scale of the belt.
        Transform slot = CarRepair.LooseParts(stage.CarPartsParent)[0].Transform.Parent!;

        // The tallest part as the belt shows it, standing in a slot of the belt.
        var tops = new List<(string Name, float Top)>();
        foreach (string file in Directory.GetFiles(Path.Combine(TestScene.Assets!, "Vehicles"), "*.json", SearchOption.AllDirectories))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            // Asset files without a parts list are passed over, as are parts whose Separable flag
            // is missing or false.
            if (!doc.RootElement.TryGetProperty("Parts", out var parts)) continue;
            string vehicle = Path.GetFileNameWithoutExtension(file);
            foreach (var part in parts.EnumerateArray())
            {
                if (!part.TryGetProperty("Separable", out var sep) || !sep.GetBoolean()) continue;
                string name = vehicle + "_" + part.GetProperty("Name").GetString();
                SceneObject? loose = Engine.Resources.Load<SceneObject>(VehicleLoader.LoosePartPrefix + name);
                Assert.NotNull(loose);
                SceneObject copy = SceneObject.Instantiate(loose, slot);
                // The top edge is taken in world space with the belt at rest, then the copy is
                // removed before the next one is measured.
                tops.Add((name, copy.GetComponent<SpriteRenderer>()!.Bounds.Max.Y));
                SceneObject.Destroy(copy);
            }
        }
        // Without this check an empty list would let the comparison below pass without testing
        // anything.
        Assert.NotEmpty(tops);

        // Collected first and reported together, so one run names all offending pairs.
        var problems = new List<string>();
        foreach (CarInfo vehicle in stage.CarPrefabs)
        {
            // The same stage is set up again for the next vehicle, and 200 steps let it come to
            // rest before it is measured.
            stage.Init(null, vehicle, null);
            stage.PrepareStageAfterTransition(null);
            host.Step(200);
            float lowest = stage.Car!.GameObject.GetComponentsInChildren<SpriteRenderer>()
                .Where(sr => sr.sprite is not null && sr.GameObject.name != "Shadow").Min(sr => sr.Bounds.Min.Y);
            foreach ((string name, float top) in tops)
            {
                // Demands a gap of 0.3 units: with a lowest point of 147.0, a part reaching 146.7
                // passes and one reaching 146.8 is reported.
                if (top > lowest - 0.3f) problems.Add($"{name} reaches {top:0.00} under the {vehicle.GameObject.name}, whose lowest point is {lowest:0.00}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
