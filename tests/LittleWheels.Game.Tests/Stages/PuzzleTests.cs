/*
 * Checks the puzzle stage on a small table built by hand, with simple sprites in place of real
 * vehicles. Table wires up a stage template, instantiates it and offers the moves a player has:
 * Start brings a vehicle in, Pieces reads the holder, Drag and Place move a piece by touch. A
 * vehicle's marked children become pieces in the holder, each with an outline on the vehicle as
 * its target. The tests follow the column of pieces, the progress, the fitting of wheels, the pick
 * areas and the look of the stage.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Services;
using LittleWheels.Game.Content;
using LittleWheels.Game.Stages.Assembly;
using LittleWheels.Game.Tests.Interaction;
using LittleWheels.Game.Tests.Levels;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Tests.Stages;

public class PuzzleTests
{
    /// <summary>
    /// Both rects start at minus half their size, so the pictures are centred on their objects and
    /// a piece's position is the middle of its picture.
    /// </summary>
    private static readonly Sprite Piece = Sprite.Create("piece", null, new Rect(-60, -40, 120, 80));
    private static readonly Sprite Wheel = Sprite.Create("wheel", null, new Rect(-45, -45, 90, 90));

    /// <summary>
    /// Owns the host and everything on it for one test, so each test has to dispose its table.
    /// </summary>
    private sealed class Table : IDisposable
    {
        public readonly HeadlessHost Host = TestScene.Host();
        public readonly RecordingAnalytics Events;
        public readonly PuzzleStage Stage;
        public int Completions;

        /// <summary>
        /// Builds the stage as a template and wires its fields before Instantiate, since Stage is
        /// the copy made at the end and the tests work on that copy.
        /// </summary>
        public Table()
        {
            SharedContent.Register(Host.Runtime);
            Events = TestScene.WithAnalytics(Host);
            MainScene.FitWidth(TestScene.Camera(new Vector3(0f, 0f, -10f)));
            SceneObject root = SceneObject.CreateTemplate("Puzzle");
            SceneObject elevator = SceneObject.CreateTemplate("Elevator", root.Transform);
            elevator.Transform.LocalPosition = new Vector3(-20f, -3f, 0f);
            SceneObject holder = SceneObject.CreateTemplate("Pieces", root.Transform);
            // The holder stands to the left of the vehicle. Pieces are its children, so the slot
            // heights in the tests are local to this point.
            holder.Transform.LocalPosition = new Vector3(-10f, 5f, 0f);
            SceneObject bg = SceneObject.CreateTemplate("BG", root.Transform);
            SceneObject dim = SceneObject.CreateTemplate("Dim", root.Transform);
            // Starts fully transparent. The progress test expects alpha 0 again once the vehicle
            // has gone.
            dim.AddComponent<SpriteRenderer>().Color = new Color(1f, 1f, 1f, 0f);
            PuzzleStage template = root.AddComponent<PuzzleStage>();
            template.Name = "Puzzle";
            template._elevatorTrans = elevator.Transform;
            template._elevatorWorkPosition = 3f;
            template.CarPartsContainer = holder.Transform;
            template.BG = bg.AddComponent<SpriteRenderer>();
            template._blackBG = dim;
            template._hintInfos = new[] { new Game.Flow.HintAnimationInfo() };
            Stage = SceneObject.Instantiate(template);
        }

        /// <summary>A vehicle whose direct children are marked (true) or not (false), in order, plus two marked wheels.</summary>
        public static CarInfo Vehicle(string name, bool[] marks, bool interchangeable = true)
        {
            SceneObject root = SceneObject.CreateTemplate(name);
            CarInfo car = root.AddComponent<CarInfo>();
            // Parts stand two units apart, at x = -2, 0 and 2 for three marks. The order matters,
            // because the slots in the holder follow the order of the children.
            for (int i = 0; i < marks.Length; i++)
            {
                SceneObject part = SceneObject.CreateTemplate("Part" + i, root.Transform);
                part.Transform.LocalPosition = new Vector3(-2f + 2f * i, 2f, 0f);
                part.AddComponent<SpriteRenderer>().sprite = Piece;
                // This component is the mark: a child without it gets no piece and stays on the
                // vehicle.
                if (marks[i]) part.AddComponent<DraggablePartSize>();
            }
            var wheels = new List<SpriteRenderer>();
            // Both wheels are marked and come after the parts, so they are the last two pieces.
            // With one marked part the first wheel is piece 1.
            foreach (float x in new[] { -2f, 2f })
            {
                SceneObject w = SceneObject.CreateTemplate("Wheel", root.Transform);
                w.Transform.LocalPosition = new Vector3(x, 0.45f, 0f);
                SpriteRenderer sr = w.AddComponent<SpriteRenderer>();
                sr.sprite = Wheel;
                w.AddComponent<DraggablePartSize>();
                wheels.Add(sr);
            }
            car.WheelsSRs = wheels.ToArray();
            car.OriginalScale = 1f;
            car.CarType = CarType.WorkTechnics;
            car.InterchangeableWheels = interchangeable;
            return car;
        }

        /// <summary>
        /// Takes the stage through the calls it needs in their order, then runs 30 frames so that
        /// the pieces are laid out before a test reads them. The template must be fully set up by
        /// now.
        /// </summary>
        public void Start(CarInfo template)
        {
            Stage.Init(() => Completions++, template, null);
            Stage.StartStageExecution();
            Stage.PrepareStageAfterTransition(null);
            Host.Step(30);
        }

        /// <summary>
        /// Leaves out children that are being destroyed, since a placed piece can still hang in the
        /// holder for a moment. Read it again after each placement: indexes shift as pieces leave.
        /// </summary>
        public CarDraggableParts[] Pieces => Stage.CarPartsContainer!.Children
            .Where(c => !c.GameObject.IsBeingDestroyed).Select(c => c.GetComponent<CarDraggableParts>()!).ToArray();

        public void Drag(CarDraggableParts piece, Vector3 to)
        {
            Vector2 from = piece.Transform.Position.XY();
            Host.TouchDown(from);
            // Eight even steps, the last of them on the target itself, so the release happens
            // where the finger already is.
            for (int i = 1; i <= 8; i++) Host.TouchMove(Vector2.Lerp(from, to.XY(), i / 8f));
            Host.TouchUp(to.XY());
        }

        /// <summary>
        /// Drops a piece exactly on its own outline. The extra frame lets the stage take in the
        /// drop before a test reads the progress.
        /// </summary>
        public void Place(CarDraggableParts piece)
        {
            Drag(piece, piece.TargetPosition);
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Slots are 3 units apart and go by child index at first, then close up once a piece is
    /// placed.
    /// </summary>
    [Fact]
    public void Unmarked_children_leave_a_gap_in_the_column_until_the_first_piece_is_placed()
    {
        using var t = new Table();
        t.Start(Table.Vehicle("Crane", new[] { true, false, true }));
        CarDraggableParts[] pieces = t.Pieces;
        // Part0, Part1 (unmarked), Part2, Wheel, Wheel.
        Assert.Equal(new[] { 0f, -6f, -9f, -12f }, pieces.Select(p => p.Transform.LocalPosition.Y));
        Assert.Equal(4, t.Stage._puzzlesCount);

        t.Place(pieces[0]);
        t.Host.Step(40);
        // The three remaining pieces now fill 0, -3 and -6 without a gap. Rounding to two decimals
        // absorbs what is left of the glide.
        Assert.Equal(new[] { 0f, -3f, -6f }, t.Pieces.Select(p => (float)Math.Round(p.Transform.LocalPosition.Y, 2)));
        // A miss glides back to the new slot, not the old one.
        CarDraggableParts first = t.Pieces[0];
        // A point away from the vehicle's outlines, so the drop counts as a miss.
        t.Drag(first, new Vector3(8f, -5f, 0f));
        t.Host.Step(40);
        DraggableTests.AssertNear(Vector3.Zero, first.Transform.LocalPosition, 0.05f);
    }

    /// <summary>
    /// Two parts and two wheels make four pieces, so each one placed adds 25 percent: three left in
    /// the holder is 25, none is 100.
    /// </summary>
    [Fact]
    public void Progress_counts_the_pieces_still_in_the_holder_and_the_last_one_sends_the_vehicle_off()
    {
        using var t = new Table();
        t.Start(Table.Vehicle("Crane", new[] { true, true }));
        Assert.Equal(4, t.Stage._puzzlesCount);
        var seen = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            // Takes the first remaining piece each time, as the list has moved up by one since the
            // last round.
            t.Place(t.Pieces[0]);
            // Read straight after the drop, before the 40 frames that let the column close up, so
            // progress must not depend on that movement.
            seen.Add(t.Stage.Progress);
            t.Host.Step(40);
        }
        Assert.Equal(new[] { 25, 50, 75, 100 }, seen);
        // All pieces are in place but the stage has not completed yet; that waits until the
        // vehicle has driven off.
        Assert.Equal(0, t.Completions);

        CarInfo car = t.Stage.Car!;
        float parked = car.Transform.Position.X;
        t.Host.StepUntil(() => t.Completions > 0, 60 * 10, "the drive-away");
        Assert.Equal(1, t.Completions);
        Assert.False(car.GameObject.ActiveSelf);
        // The vehicle has to have travelled more than 20 units to the right before it is hidden,
        // so it leaves the scene and does not just vanish.
        Assert.True(car.Transform.Position.X > parked + 20f);
        Assert.Equal(0f, t.Stage._blackBG!.GetComponent<SpriteRenderer>()!.Color.A, 3);
        Assert.Single(t.Events.Events, e => e.Name == "level_finish");
    }

    [Theory]
    [InlineData(true, 1, true)] // any free wheel outline takes a wheel piece
    [InlineData(false, 1, false)] // without interchangeable wheels only its own outline does
    [InlineData(false, 0, true)]
    public void A_wheel_piece_fits_any_free_wheel_only_on_a_vehicle_with_interchangeable_wheels(bool interchangeable, int onto, bool placed)
    {
        using var t = new Table();
        t.Start(Table.Vehicle("Tractor", new[] { true }, interchangeable));
        CarInfo car = t.Stage.Car!;
        // Piece 0 is the single part, so piece 1 belongs to the first wheel; the next check makes
        // sure of that.
        CarDraggableParts firstWheelPiece = t.Pieces[1];
        Assert.Same(car.WheelsSRs[0].GetComponent<CarDraggableParts>(), firstWheelPiece.Target);
        // Index 0 is the piece's own outline and index 1 the other wheel's, which is what
        // separates the three cases.
        CarDraggableParts outline = car.WheelsSRs[onto].GetComponent<CarDraggableParts>()!;

        t.Drag(firstWheelPiece, outline.Transform.Position);
        t.Host.Step(30);
        Assert.Equal(placed, outline.Connected);
        // A placed piece is destroyed while its outline becomes connected. A rejected one stays
        // alive, so the two checks must agree.
        Assert.Equal(placed, !firstWheelPiece.Alive());
    }

    [Fact]
    public void Pieces_are_picked_over_more_than_their_picture_and_outlines_show_on_the_vehicle()
    {
        using var t = new Table();
        t.Start(Table.Vehicle("Crane", new[] { true }));
        foreach (CarDraggableParts piece in t.Pieces)
        {
            Bounds picture = piece.GetComponent<SpriteRenderer>()!.Bounds;
            Bounds pick = piece.GetComponent<BoxCollider2D>()!.Bounds;
            // Small pictures still need a target a finger can hit, so the pick area has a minimum
            // of 4 by 2.5 units besides being larger than the picture.
            Assert.True(pick.Size.X >= 4f && pick.Size.Y >= 2.5f, $"pick area {pick.Size}");
            Assert.True(pick.Size.X > picture.Size.X && pick.Size.Y > picture.Size.Y);
            Assert.Equal(Color.black, piece.Target!.GetComponent<SpriteRenderer>()!.Color);
            // The piece keeps its colours: it was copied before the outline was drawn.
            Assert.Equal(Color.white, piece.GetComponent<SpriteRenderer>()!.Color);
        }
    }

    /// <summary>
    /// The vehicle's height and the backdrop are both set from the vehicle it is given, the
    /// backdrop by a sprite that carries the category's name.
    /// </summary>
    [Fact]
    public void The_boat_is_raised_for_the_puzzle_and_the_backdrop_follows_the_category()
    {
        using var t = new Table();
        CarInfo boat = Table.Vehicle("Boat", new[] { true });
        // Replaces the category given by Vehicle, and must come before Start, which passes the
        // template to the stage.
        boat.CarType = CarType.SpecialEmergency;
        t.Start(boat);
        Assert.Equal(2f, t.Stage.Car!.Transform.LocalPosition.Y);
        Assert.Equal("SpecialEmergency", t.Stage.BG!.sprite?.name);
    }
}
