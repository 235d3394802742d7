/*
 * Checks how a loose vehicle piece is picked up, carried, snapped into its outlined place or sent
 * back where it started. The nested Bench builds a small scene on a headless host: four outlined
 * places on one vehicle and a loose piece aimed at the door or at a wheel. Tests grab the piece
 * with a simulated touch, drop it, step the host so that tweens and destruction can run, then look
 * at connection flags, colours, sounds and positions. The two callbacks given to the piece count
 * starts and placements in fields of the bench, so the counts start from zero in a new bench.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Tweening;
using LittleWheels.Game.Content;
using LittleWheels.Game.Stages.Assembly;
using LittleWheels.Game.Tests.Interaction;
using LittleWheels.Game.Tests.Levels;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Tests.Stages;

public class CarDraggablePartsTests
{
    private static readonly Sprite Disc = Sprite.Create("disc", null, new Rect(-50, -50, 100, 100));
    /// <summary>
    /// Differs from the black of an outlined place, so a colour check can tell a filled place from
    /// one still waiting.
    /// </summary>
    private static readonly Color Painted = new(0.9f, 0.2f, 0.2f, 1f);

    /// <summary>A vehicle with three wheel places in a row and one door place above, and a loose piece far to the left.</summary>
    private sealed class Bench : IDisposable
    {
        public readonly HeadlessHost Host = TestScene.Host();
        public readonly CarInfo Car;
        public readonly CarDraggableParts Door;
        public readonly CarDraggableParts[] Wheels;
        public readonly CarDraggableParts Piece;
        public int Placed;
        public int Starts;

        /// <summary>
        /// With wheelPiece false the loose piece is aimed at the door. With true it is aimed at
        /// wheel 0 and also gets IsWheel and the vehicle as its parent, which lets it look for
        /// other wheel places.
        /// </summary>
        public Bench(bool wheelPiece = false)
        {
            SharedContent.Register(Host.Runtime);
            Camera cam = TestScene.Camera(new Vector3(0f, 0f, -10f));
            MainScene.FitWidth(cam);
            var root = new SceneObject("Car");
            Car = root.AddComponent<CarInfo>();
            // The wheels stand 3 apart and the snap distance is 2, so neighbouring reaches
            // overlap: a drop at x = -1.5 is 1.5 away from both wheel 0 and wheel 1. The wheel
            // tests depend on that overlap.
            Wheels = new[] { -3f, 0f, 3f }.Select((x, i) => Place(root.Transform, "Wheel" + i, new Vector3(x, 0f, 0f))).ToArray();
            // Same order as Wheels, so an index in a test means the same place as in the vehicle's
            // own list.
            Car.WheelsSRs = Wheels.Select(w => w.GetComponent<SpriteRenderer>()!).ToArray();
            Door = Place(root.Transform, "Door", new Vector3(0f, 4f, 0f));

            var o = new SceneObject("Piece");
            // Well outside the snap distance: the nearest place, wheel 0 at (-3, 0), is about 7.8
            // units away.
            o.Transform.Position = new Vector3(-9f, -5f, 0f);
            o.AddComponent<SpriteRenderer>().sprite = Disc;
            o.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 2f);
            Piece = o.AddComponent<CarDraggableParts>();
            Piece.SetState(true);
            // Records where the piece returns after a miss, so it must follow the positioning
            // above. A test that later changes the parent or the scale calls it again.
            Piece.SetStartPosition();
            CarDraggableParts target = wheelPiece ? Wheels[0] : Door;
            Piece.Init(target.Transform.Position, target, () => Placed++, () => Starts++);
            if (wheelPiece)
            {
                Piece.IsWheel = true;
                Piece.Parent = Car;
            }
            Host.Step();
        }

        private static CarDraggableParts Place(Transform parent, string name, Vector3 at)
        {
            var o = new SceneObject(name, parent);
            o.Transform.LocalPosition = at;
            SpriteRenderer sr = o.AddComponent<SpriteRenderer>();
            sr.sprite = Disc;
            sr.Color = Painted;
            // The paint is set before outlining: SetOutlined turns the sprite black, and filling
            // the place has to bring the earlier colour back.
            CarDraggableParts place = o.AddComponent<CarDraggableParts>();
            place.SetOutlined(true);
            return place;
        }

        /// <summary>
        /// Touches the centre of the piece, so the finger and the piece coincide and a later drop
        /// point is also where the piece ends.
        /// </summary>
        public void Grab() => Host.TouchDown(Piece.Transform.Position.XY());

        /// <summary>Carries the grabbed piece so that it ends at <paramref name="at"/>, and lets go.</summary>
        public void DropAt(Vector3 at)
        {
            // Read once before the first move, because the piece follows the finger and its
            // position changes during the loop. The last step, i = 8, gives 8 / 8 = 1 and lands
            // exactly on the target.
            Vector2 from = Piece.Transform.Position.XY();
            for (int i = 1; i <= 8; i++) Host.TouchMove(Vector2.Lerp(from, at.XY(), i / 8f));
            Host.TouchUp(at.XY());
        }

        public void Dispose() => Host.Dispose();
    }

    private static Color ColorOf(CarDraggableParts p) => p.GetComponent<SpriteRenderer>()!.Color;

    private static Material? MaterialOf(CarDraggableParts p) => p.GetComponent<SpriteRenderer>()!.sharedMaterial;

    /// <summary>
    /// The offset is added to the door at (0, 4). An offset of 1.99 is inside the distance of 2 and
    /// places the piece, while 2 and 2.01 miss. With dx = 0 and dz = 25 the distance in the plane
    /// is still 0, so the piece is placed.
    /// </summary>
    [Theory]
    [InlineData(1.99f, 0f, true)]
    [InlineData(2f, 0f, false)] // exactly at the snap distance is a miss
    [InlineData(2.01f, 0f, false)]
    [InlineData(0f, 25f, true)] // depth does not count
    public void A_piece_is_placed_only_strictly_inside_the_snap_distance(float dx, float dz, bool placed)
    {
        using var b = new Bench();
        b.Grab();
        Assert.Equal(1, b.Starts);
        // This first drop is a miss too, about 9.8 units from the door. It ends the real drag and
        // lets the piece glide home before the exact distance is tried.
        b.DropAt(new Vector3(-9f, 0f, 0f));
        b.Host.Step(40);
        // Forgets the sounds of the first miss, which would otherwise be counted in the assertions
        // below.
        b.Host.Audio.Clear();
        // The release test itself, at exact distances a finger cannot hit.
        b.Piece.TryCompletePuzzle(b.Door.Transform.Position + new Vector3(dx, 0f, dz));
        b.Host.Step(40);

        Assert.Equal(placed ? 1 : 0, b.Placed);
        Assert.Equal(placed, b.Door.Connected);
        if (placed)
        {
            Assert.False(b.Piece.Alive());
            Assert.Equal(Painted, ColorOf(b.Door));
            Assert.Null(MaterialOf(b.Door));
            Assert.Contains(b.Host.Audio.Started, e => e.Clip == "chimes_magic");
            Assert.DoesNotContain(b.Host.Audio.Started, e => e.Clip == "fail");
        }
        else
        {
            DraggableTests.AssertNear(new Vector3(-9f, -5f, 0f), b.Piece.Transform.Position, 0.05f);
            Assert.Equal(Color.black, ColorOf(b.Door));
            Assert.Equal("OutlinedSpriteFlat", MaterialOf(b.Door)?.name);
            Assert.Contains(b.Host.Audio.Started, e => e.Clip == "fail");
            Assert.DoesNotContain(b.Host.Audio.Started, e => e.Clip == "chimes_magic");
        }
    }

    /// <summary>
    /// Destruction is deferred to the end of the frame. The callback therefore still counts 1
    /// child, and the count falls to 0 after one step.
    /// </summary>
    [Fact]
    public void A_placed_piece_stays_a_child_until_the_end_of_its_frame_and_its_callback_sees_it()
    {
        using var b = new Bench();
        var holder = new SceneObject("Holder");
        b.Piece.Transform.SetParent(holder.Transform, true);
        b.Piece.SetStartPosition();
        // Starts at -1 so that a callback that did not run cannot be mistaken for one that saw no
        // children.
        int childrenSeen = -1;
        b.Piece.Init(b.Door.Transform.Position, b.Door, () => childrenSeen = holder.Transform.ChildCount, null);
        b.Piece.TryCompletePuzzle(b.Door.Transform.Position);

        Assert.Equal(1, childrenSeen);
        Assert.True(b.Piece.DragCompleted);
        Assert.True(b.Piece.GameObject.IsBeingDestroyed);
        b.Host.Step();
        Assert.Equal(0, holder.Transform.ChildCount);
    }

    /// <summary>
    /// The last row drops at x = -1.4, which is 1.6 from wheel 0 and 1.4 from wheel 1. The taken
    /// wheel 0 comes first in the list and ends the search, so the nearer free wheel is not used.
    /// </summary>
    [Theory]
    // Wheels at x = -3, 0, 3; the piece is aimed at the last free one (x = 3) when it is picked up.
    [InlineData(new int[0], 2.5f, 2)] // the assigned place is in reach: it wins over wheel 1, also in reach
    [InlineData(new int[0], -1.5f, 0)] // assigned place out of reach: the first free place in reach in list order
    [InlineData(new[] { 2 }, 0.5f, 1)] // wheel 2 connected: the piece is aimed at wheel 1
    [InlineData(new[] { 0 }, -1.4f, -1)] // the first place in reach is taken: a miss, although wheel 1 is in reach too
    public void A_wheel_piece_takes_a_free_wheel_place(int[] connected, float dropX, int expected)
    {
        using var b = new Bench(wheelPiece: true);
        // Must happen before the grab, since picking the piece up chooses the place it is aimed
        // at.
        foreach (int i in connected) b.Wheels[i].Connected = true;
        b.Grab();
        b.DropAt(new Vector3(dropX, 0f, 0f));
        b.Host.Step(30);

        for (int i = 0; i < b.Wheels.Length; i++)
        {
            // Places connected beforehand have to stay connected. An expected value of -1 matches
            // no index, so a miss adds none.
            Assert.Equal(i == expected || connected.Contains(i), b.Wheels[i].Connected);
        }
        Assert.Equal(expected >= 0 ? 1 : 0, b.Placed);
        if (expected < 0) DraggableTests.AssertNear(new Vector3(-9f, -5f, 0f), b.Piece.Transform.Position, 0.05f);
    }

    [Fact]
    public void Carrying_a_highlighted_piece_pulses_its_outline_and_letting_go_ends_only_that_pulse()
    {
        using var b = new Bench();
        b.Piece.HightlightParent = true;
        var other = new SceneObject("Conveyor");
        // An unrelated tween, long enough to be still running when the piece is dropped. It shows
        // whether ending the pulse also ends movements of other objects.
        Tween slide = other.Transform.TweenLocalMove(new Vector3(10f, 0f, 0f), 2f).SetEase(Ease.Linear);

        b.Grab();
        Assert.Equal(CarDraggableParts.DraggedOrder, b.Piece.GetComponent<SpriteRenderer>()!.SortingOrder);
        b.Host.Step(10);
        Color pulsing = ColorOf(b.Door);
        // A value strictly between the two limits shows the pulse under way: a red channel still
        // at 0 would mean that it had not begun.
        Assert.True(pulsing.R > 0.1f && pulsing.R < 0.5f, $"outline part-way to grey, got {pulsing}");

        b.DropAt(new Vector3(8f, 5f, 0f));
        b.Host.Step(10);
        // Exact black, not a shade caught mid-pulse: letting go must reset the outline as well as
        // stop the tween.
        Assert.Equal(Color.black, ColorOf(b.Door));
        Assert.Equal(CarDraggableParts.RestingOrder, b.Piece.GetComponent<SpriteRenderer>()!.SortingOrder);
        // Another object's movement carries on to its end instead of freezing half-way.
        Assert.True(slide.IsActive);
        b.Host.Step(120);
        DraggableTests.AssertNear(new Vector3(10f, 0f, 0f), other.Transform.LocalPosition);
    }

    [Fact]
    public void A_piece_is_shown_at_its_drag_scale_while_carried_and_at_its_start_scale_again_after_a_miss()
    {
        using var b = new Bench();
        b.Piece.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        // Called again because the start scale is recorded together with the position. Without it
        // the piece would return to the scale it had when the bench was built.
        b.Piece.SetStartPosition();
        b.Grab();
        b.Host.Step(40);
        DraggableTests.AssertNear(Vector3.One, b.Piece.Transform.LocalScale);
        b.DropAt(new Vector3(8f, -5f, 0f));
        b.Host.Step(40);
        DraggableTests.AssertNear(new Vector3(0.5f, 0.5f, 0.5f), b.Piece.Transform.LocalScale);
    }

    [Fact]
    public void A_cancelled_touch_sends_the_piece_home_instead_of_leaving_it_where_the_finger_was()
    {
        using var b = new Bench();
        b.Grab();
        b.Host.TouchMove(new Vector2(5f, -7.5f));
        b.Host.TouchCancel();
        b.Host.Step(40);
        Assert.False(b.Piece.IsDragging);
        Assert.Equal(0, b.Placed);
        DraggableTests.AssertNear(new Vector3(-9f, -5f, 0f), b.Piece.Transform.Position, 0.05f);
        Assert.Equal(CarDraggableParts.RestingOrder, b.Piece.GetComponent<SpriteRenderer>()!.SortingOrder);
    }

    [Fact]
    public void A_piece_without_a_target_always_glides_back()
    {
        using var b = new Bench();
        // With a null target the drop right on the door has nothing to fill, so the piece goes
        // home. The start callback is null as well and the grab must cope with that.
        b.Piece.Init(new Vector3(9999f, 0f, 0f), null, () => b.Placed++, null);
        b.Grab();
        b.DropAt(b.Door.Transform.Position);
        b.Host.Step(40);
        Assert.Equal(0, b.Placed);
        Assert.False(b.Door.Connected);
        DraggableTests.AssertNear(new Vector3(-9f, -5f, 0f), b.Piece.Transform.Position, 0.05f);
    }
}
