/*
 * Plays the shadow-matching stage on a headless host and checks the order of scenes, the matching,
 * the progress and the drive-out, plus the list handling of a sprite container. The nested Town
 * builds a stage template in code with three scene variants and instantiates it. Turn starts a
 * round, Drag carries a copy from the column to a point, and the tests then read the column and
 * the scene vehicles. Two Towns given the same preference backend stand for the game before and
 * after a restart.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Storage;
using LittleWheels.Game.Content;
using LittleWheels.Game.Stages.Assembly;
using LittleWheels.Game.Tests.Interaction;
using LittleWheels.Game.Tests.Levels;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Tests.Stages;

public class ShadowMatchingTests
{
    private static readonly Sprite Wheel = Sprite.Create("wheel", null, new Rect(-45, -45, 90, 90));

    /// <summary>A shadow stage with three scene variants of five vehicles each; two of them face left.</summary>
    private sealed class Town : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly ConnectWhisShadowStage Stage;
        public int Completions;

        /// <summary>
        /// Used both to build the variants and to work out the expected drive-out, so a changed
        /// entry moves both together. Positions are those of variant 0.
        /// </summary>
        public static readonly (string Name, float X, float Y, bool Right)[] Layout =
        {
            ("Ambulance", -4f, -3f, true), ("Police", 6f, -3f, true), ("Helicopter", 4f, 3f, true),
            ("FireTruck", 0f, 1f, false), ("Boat", -2f, -6f, false),
        };

        /// <summary>
        /// Without a backend of its own a test gets the host's default; passing one lets the stored
        /// variant index outlive the Town.
        /// </summary>
        public Town(IPreferenceBackend? prefs = null)
        {
            Host = new HeadlessHost(new HeadlessOptions { AssetsRoot = TestScene.Assets, Preferences = prefs });
            SharedContent.Register(Host.Runtime);
            TestScene.WithAnalytics(Host);
            MainScene.FitWidth(TestScene.Camera(new Vector3(0f, 0f, -10f)));
            SceneObject root = SceneObject.CreateTemplate("Shadows");
            SceneObject elevator = SceneObject.CreateTemplate("Elevator", root.Transform);
            SceneObject column = SceneObject.CreateTemplate("Column", root.Transform);
            column.Transform.LocalPosition = new Vector3(-11f, 6f, 0f);
            SceneObject dim = SceneObject.CreateTemplate("Dim", root.Transform);
            dim.AddComponent<SpriteRenderer>().Color = new Color(1f, 1f, 1f, 0f);
            ConnectWhisShadowStage template = root.AddComponent<ConnectWhisShadowStage>();
            template.Name = "Shadows";
            template._elevatorTrans = elevator.Transform;
            template._draggableCarsContainer = column.Transform;
            template._background = dim;
            template._hintInfos = new[] { new Game.Flow.HintAnimationInfo() };
            template._variablesPrefab = Enumerable.Range(0, 3).Select(Variant).ToArray();
            Stage = SceneObject.Instantiate(template);
        }

        private static SceneObject Variant(int index)
        {
            SceneObject variant = SceneObject.CreateTemplate("Variant" + index);
            foreach ((string name, float x, float y, bool right) in Layout)
            {
                SceneObject v = SceneObject.CreateTemplate(name, variant.Transform);
                // Each variant is shifted by 0.1 from the one before, so the scenes are not
                // identical copies.
                v.Transform.LocalPosition = new Vector3(x + index * 0.1f, y, 0f);
                v.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);
                // The facing is expressed by the sprite name alone: nothing else built here
                // depends on it, so the name suffix has to be kept if these sprites are renamed.
                v.AddComponent<SpriteRenderer>().sprite = Sprite.Create(right ? name + "All" : name + "Left", null, new Rect(-150, 0, 300, 150));
                var wheels = new List<SpriteRenderer>();
                foreach (float wx in new[] { -1f, 1f })
                {
                    SceneObject w = SceneObject.CreateTemplate("Wheel", v.Transform);
                    w.Transform.LocalPosition = new Vector3(wx, 0.3f, 0f);
                    SpriteRenderer sr = w.AddComponent<SpriteRenderer>();
                    sr.sprite = Wheel;
                    wheels.Add(sr);
                }
                CarInfo car = v.AddComponent<CarInfo>();
                car.WheelsSRs = wheels.ToArray();
                DraggablePartSize size = v.AddComponent<DraggablePartSize>();
                size.Size = 0.5f;
                // The size in the hand equals the 0.7 scale of the scene vehicle, while the copy
                // in the column is smaller at 0.5.
                size.OnDragSize = 0.7f;
            }
            return variant;
        }

        /// <summary>
        /// Each call begins another round on the same stage, which moves on to the next variant;
        /// the 30 frames let the round set itself up before anything is read or touched.
        /// </summary>
        public void Turn()
        {
            Stage.Init(() => Completions++, TestScene.Vehicle("Taxi"), null);
            Host.Step(30);
        }

        public string Variant() => Stage._carsContainer!.GameObject.name;

        /// <summary>
        /// Looked up afresh on each read, leaving out copies already marked for destruction. The
        /// list therefore shrinks as vehicles are matched, and index 0 is the next one still
        /// waiting.
        /// </summary>
        public CarDraggableParts[] Copies => Stage._draggableCarsContainer!.Children
            .Where(c => !c.GameObject.IsBeingDestroyed).Select(c => c.GetComponent<CarDraggableParts>()!).ToArray();

        public CarInfo SceneVehicle(string name) => Stage._carsContainer!.Find(name)!.GetComponent<CarInfo>()!;

        public void Drag(CarDraggableParts copy, Vector3 to)
        {
            // The touch goes down where the copy is at this moment, even if the column is still
            // moving up.
            Vector2 from = copy.Transform.Position.XY();
            Host.TouchDown(from);
            for (int i = 1; i <= 8; i++) Host.TouchMove(Vector2.Lerp(from, to.XY(), i / 8f));
            Host.TouchUp(to.XY());
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_scene_variants_take_turns_in_order_and_the_cycle_goes_on_after_a_restart()
    {
        var prefs = new MemoryPreferenceBackend();
        var used = new List<string>();
        using (var town = new Town(prefs))
        {
            // Four turns go once round the three variants and start again, ending on Variant0;
            // after the restart the cycle must continue with Variant1 and not begin anew.
            for (int i = 0; i < 4; i++)
            {
                town.Turn();
                used.Add(town.Variant());
            }
        }
        using (var town = new Town(prefs))
        {
            town.Turn();
            used.Add(town.Variant());
            town.Turn();
            used.Add(town.Variant());
        }
        Assert.Equal(new[] { "Variant0", "Variant1", "Variant2", "Variant0", "Variant1", "Variant2" }.Select(n => n + "(Clone)"), used);

        // An index outside 0 to 2 leads to the first variant. It is not wrapped round, as 7 % 3
        // would give 1.
        prefs.Stored.Ints[ConnectWhisShadowStage.VariableIndexKey] = 7;
        using (var town = new Town(prefs))
        {
            town.Turn();
            Assert.Equal("Variant0(Clone)", town.Variant());
        }
    }

    [Fact]
    public void Five_matches_count_twenty_each_wheels_come_back_and_a_wrong_shadow_sends_the_copy_back()
    {
        using var town = new Town();
        town.Turn();
        Assert.Equal(5, town.Copies.Length);
        // The copies hang in slots 3 units apart, counted downwards from the top of the column.
        Assert.Equal(new[] { 0f, -3f, -6f, -9f, -12f }, town.Copies.Select(c => c.Transform.LocalPosition.Y));
        // Before a match the scene vehicles are plain black shapes with their wheels hidden, so
        // the wheels do not show through the shadow.
        Assert.All(town.Copies, c => Assert.Equal(Color.black, c.Target!.GetComponent<SpriteRenderer>()!.Color));
        Assert.All(town.Copies, c => Assert.All(c.Target!.GetComponent<CarInfo>()!.WheelsSRs, w => Assert.False(w.GameObject.ActiveSelf)));

        CarDraggableParts first = town.Copies[0];
        CarDraggableParts other = town.Copies[1];
        // Clearing the log makes sure that the fail sound found below belongs to this drag.
        town.Host.Audio.Clear();
        town.Drag(first, other.Target!.Transform.Position);
        town.Host.Step(40);
        Assert.False(other.Target.Connected);
        Assert.Contains(town.Host.Audio.Started, e => e.Clip == "fail");
        // The first copy's home is the top slot, local position zero, and 40 frames are enough for
        // it to return there.
        DraggableTests.AssertNear(Vector3.Zero, first.Transform.LocalPosition, 0.05f);

        var progress = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            // Taking index 0 each time relies on a matched copy leaving the column; one that
            // stayed would be dragged again and the progress would not reach 100.
            CarDraggableParts copy = town.Copies[0];
            CarInfo target = copy.Target!.GetComponent<CarInfo>()!;
            town.Drag(copy, copy.Target.Transform.Position);
            progress.Add(town.Stage.Progress);
            Assert.All(target.WheelsSRs, w => Assert.True(w.GameObject.ActiveSelf));
            town.Host.Step(40);
            // The remaining copies move up, so the next one reaches the top slot. After the fifth
            // match the column is empty and there is nothing to look at.
            if (i < 4) Assert.Equal(0f, town.Copies[0].Transform.LocalPosition.Y, 2);
        }
        Assert.Equal(new[] { 20, 40, 60, 80, 100 }, progress);
    }

    [Fact]
    public void Vehicles_facing_right_and_left_drive_out_on_opposite_sides_and_the_helicopter_climbs()
    {
        using var town = new Town();
        town.Turn();
        // Positions are recorded before any match, because the vehicles move once the stage is
        // solved and the checks measure the distance covered.
        var start = Town.Layout.ToDictionary(l => l.Name, l => town.SceneVehicle(l.Name).Transform.Position);
        while (town.Copies.Length > 0)
        {
            CarDraggableParts copy = town.Copies[0];
            town.Drag(copy, copy.Target!.Transform.Position);
            town.Host.Step(5);
        }
        town.Host.StepUntil(() => town.Completions > 0, 60 * 10, "the first vehicle to leave");
        // Two more seconds let the remaining vehicles finish their drive. The count must still be
        // 1 then: five vehicles leave, but the stage completes once.
        town.Host.Step(60 * 2);
        Assert.Equal(1, town.Completions);

        foreach ((string name, _, _, bool right) in Town.Layout)
        {
            Vector3 end = town.SceneVehicle(name).Transform.Position;
            // Right-facing vehicles travel 24 units to the right, the others 24 to the left: from
            // x -4 to 20, or from 0 to -24. Only the helicopter also gains height, 6 units, so
            // from y 3 it ends at 9.
            Assert.Equal(start[name].X + (right ? 24f : -24f), end.X, 1);
            Assert.Equal(name == "Helicopter" ? start[name].Y + 6f : start[name].Y, end.Y, 1);
            Assert.Equal(right, ConnectWhisShadowStage.FacesRight(town.SceneVehicle(name)));
        }
    }

    [Fact]
    public void A_sprite_container_drops_empty_entries_and_lists_the_shared_pictures_in_order()
    {
        using var host = TestScene.Host();
        Sprite a = Sprite.Create("a", null, new Rect(0, 0, 10, 10));
        Sprite b = Sprite.Create("b", null, new Rect(0, 0, 10, 10));
        Sprite c = Sprite.Create("c", null, new Rect(0, 0, 10, 10));
        var o = new SceneObject("Container");
        SpriteContainer box = o.AddComponent<SpriteContainer>(x =>
        {
            x._sprites = new Sprite?[] { a, null, b, c, b };
            x._sameSprites = new Sprite?[] { null, b, a, b };
            x._shadow = c;
        });
        Assert.Equal(new[] { a, b, c, b }, box.GetSprites());
        // Positions count in the cleaned list a, b, c, b, not in the raw one, where they would be
        // 0, 2 and 4. Both places of b are reported, in ascending order, and listing b twice among
        // the shared sprites adds no second entry.
        Assert.Equal(new[] { 0, 1, 3 }, box.GetSamePositions());
        Assert.Same(c, box.GetShadow());
    }
}
