/*
 * Compares loaded vehicle templates with the JSON files and pictures they come from, and checks
 * what survives when those files are damaged. The constructor registers the real asset folder on a
 * fresh host, and the tests then fetch templates by name and set them against values read
 * independently from the JSON. The failure tests build a temporary asset root, break something in
 * it, and register it on a second host. Registration has to come before a load, since it is what
 * makes the names available.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;
using LittleWheels.Game.Content;
using LittleWheels.Game.Stages.Assembly;
using LittleWheels.Game.Vehicles;
using LittleWheels.Game.Visuals;

namespace LittleWheels.Game.Tests.Vehicles;

public sealed class VehicleLoaderTests : IDisposable
{
    private readonly HeadlessHost _host = GameTestHost.Create();
    /// <summary>
    /// The names that registration reported, kept so they can be compared with the folders on disk.
    /// </summary>
    private readonly IReadOnlyList<string> _names;

    /// <summary>
    /// Runs for each test case, after the field initialiser has made the host, so a test begins
    /// with its templates registered.
    /// </summary>
    public VehicleLoaderTests() => _names = VehicleLoader.RegisterAll(_host.Runtime);

    public void Dispose() => _host.Dispose();

    private static string VehiclesFolder => Path.Combine(GameTestHost.AssetsRoot, "Vehicles");

    /// <summary>
    /// Counts a folder as a vehicle only when it holds a JSON file of the same name, so stray
    /// folders are ignored. The ordinal sort gives the same order on machines with different
    /// cultures, which the list comparison with the loader's names relies on.
    /// </summary>
    private static List<string> FolderNames() =>
        Directory.GetDirectories(Path.Combine(GameTestHost.AssetsRoot, "Vehicles"))
            .Select(d => Path.GetFileName(d))
            .Where(n => File.Exists(Path.Combine(GameTestHost.AssetsRoot, "Vehicles", n, n + ".json")))
            .Order(StringComparer.Ordinal)
            .ToList();

    /// <summary>
    /// The cases are read from disk, so a newly added vehicle folder is tested without a change
    /// here. It is static because xUnit collects theory data without an instance of the class.
    /// </summary>
    public static TheoryData<string> Folders() => new(FolderNames());

    private static JsonObject Json(string name) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(VehiclesFolder, name, name + ".json")))!.AsObject();

    /// <summary>
    /// Turns a point in drawing pixels into units relative to the vehicle's origin. Drawings count
    /// y downwards and the world counts it upwards, so the y subtraction is reversed. With origin
    /// (200, 300), the point (250, 100) becomes (0.5, 2).
    /// </summary>
    private static Vector3 World(JsonNode point, JsonNode origin) =>
        new(((float)point[0]! - (float)origin[0]!) / 100f, ((float)origin[1]! - (float)point[1]!) / 100f, 0f);

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Every_committed_vehicle_is_registered()
    {
        Assert.Equal(FolderNames(), _names);
        // Two empty lists would also be equal, so a minimum count guards against an asset folder
        // that was not found or is nearly empty.
        Assert.True(_names.Count >= 15);
        // Looks at the whole log, so a vehicle that loads but loses a picture on the way fails
        // here too.
        Assert.DoesNotContain(_host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [MemberData(nameof(Folders))]
    public void Template_record_is_filled_from_its_file(string name)
    {
        JsonObject json = Json(name);
        JsonNode origin = json["Origin"]!;
        float scale = (float)json["OriginalScale"]!;
        // The resource path is the folder name under "Vehicles/", and the template itself carries
        // the bare name without a clone suffix.
        SceneObject? template = Resources.Load<SceneObject>("Vehicles/" + name);
        Assert.NotNull(template);
        Assert.Equal(name, template.name);
        CarInfo car = Assert.IsType<CarInfo>(template.GetComponent<CarInfo>());

        Assert.Equal((string)json["CarType"]!, car.CarType.ToString());
        Assert.Equal((int)json["Id"]!, car.Id);
        Assert.Equal(scale, car.OriginalScale);
        Assert.Equal((float)json["CarWashStageScale"]!, car.CarWashStageScale);
        Assert.Equal((bool)json["FullSpriteAnimation"]!, car.FullSpriteAnimation);
        Assert.Equal((bool)json["InterchangeableWheels"]!, car.InterchangeableWheels);
        Assert.NotNull(car.Idle);
        Assert.NotNull(car.Startup);
        Assert.NotNull(car.CarConfig);
        Assert.NotNull(car.SparklePs);
        Assert.NotNull(car.RefuelingTank);
        Near(World(json["FuelInlet"]!, origin), car.RefuelingTank.Position);

        // Foam and paint offsets are measured at the natural scale.
        JsonArray foam = json["FoamPositions"]!.AsArray();
        // Foam points are taken over one for one, unlike paint points, which may be filtered. The
        // first one is enough to check the conversion and the scale.
        Assert.Equal(foam.Count, car.FoamPositions.Length);
        Near(World(foam[0]!, origin) * scale, car.FoamPositions[0]);
        // Paint and rust go on the body's own picture: the file's points less those under glass and wheels.
        var paint = json["PaintPositions"]!.AsArray().Select(p => World(p!, origin) * scale).ToList();
        // Filtering may drop points but must leave at least 8, or all of them when the file has
        // fewer: 20 points allow 8 to 20, while 5 points must all stay.
        Assert.InRange(car.PaintPositions.Length, Math.Min(paint.Count, 8), paint.Count);
        Assert.All(car.PaintPositions, p => Assert.Contains(paint, f => Vector3.Distance(f, p) < 1e-3f));

        // Body: the one tinted sprite, a direct child, without children of its own, sensibly sized.
        Assert.NotNull(car.ColoredSR);
        Assert.Same(template.Transform, car.ColoredSR.Transform.Parent);
        // Dirt decals become children of the body, so a clean template has to start with none.
        Assert.Equal(0, car.ColoredSR.Transform.ChildCount);
        Bounds body = car.ColoredSR.Bounds;
        Assert.InRange(body.Size.X, 2.5f, 5.5f);
        Assert.InRange(body.Size.Y, 0.5f, 3.5f);
        Assert.InRange(body.Min.Y, -0.6f, 2f); // the pivot sits on the ground line

        // Every foam point lies over the vehicle's drawing.
        Bounds all = template.GetComponentsInChildren<SpriteRenderer>(true).Select(r => r.Bounds).Aggregate((a, b) => a.Encapsulate(b));
        // Foam offsets carry the natural scale while the template's bounds do not, so the scale is
        // divided out before the two are compared.
        Assert.All(car.FoamPositions, p => Assert.True(all.Contains2D(new Vector2(p.X, p.Y) / scale), $"foam point {p} outside {all}"));

        var parts = json["Parts"]!.AsArray().Select(p => p!.AsObject()).ToList();
        var wheels = parts.Where(p => (string?)p["Role"] == "Wheel").ToList();
        // Wheels must keep the order of the file, because the loop pairs them by index, and saved
        // wheel designs are stored by index as well.
        Assert.Equal(wheels.Count, car.WheelsSRs.Length);
        for (int i = 0; i < wheels.Count; i++)
        {
            SpriteRenderer wheel = car.WheelsSRs[i];
            Assert.Same(template.Transform, wheel.Transform.Parent);
            Near(World(wheels[i]["Pivot"]!, origin), wheel.Transform.LocalPosition);
            // Drawn centred on the hub, so it spins in place: the picture's centre is the pivot.
            Bounds b = wheel.Bounds;
            // The tolerance is wider than for the pivot because a picture's drawn bounds may be
            // slightly off centre.
            Near(wheel.Transform.Position, b.Center, 0.05f);
            // Road wheels are about one unit across; the helicopter stands on small landing wheels.
            if (name == "Helicopter") Assert.InRange(b.Size.X, 0.3f, 0.5f);
            else Assert.InRange(b.Size.X, 0.8f, 1.1f);
        }

        // Separable parts are named after the vehicle and the part, so a part "Door" of "Taxi"
        // would be "Taxi_Door". A part without the flag reads as null and is left out. The
        // comparison below also fixes their order.
        var separable = parts.Where(p => (bool?)p["Separable"] == true).Select(p => name + "_" + (string)p["Name"]!).ToList();
        Assert.Equal(separable, car.SeparatingParts.Select(p => p.GameObject.name));
        Assert.All(car.SeparatingParts, p => Assert.Same(car, p.Parent));
        foreach (string loose in separable)
        {
            // The same name leads to two objects: the part mounted on the template, and a loose
            // one for dragging, loaded as a resource of its own.
            SceneObject? copy = Resources.Load<SceneObject>("Prefabs/CarsSeparateParts/" + loose);
            Assert.NotNull(copy);
            Assert.NotNull(copy.GetComponent<CarDraggableParts>());
            BoxCollider2D box = Assert.IsType<BoxCollider2D>(copy.GetComponent<BoxCollider2D>());
            Vector3 looseScale = copy.Transform.LocalScale;
            // The collider size is multiplied by the object's scale, since the minimum pick area
            // of 2.5 by 3 applies to the scaled size. The small allowance covers float rounding.
            Assert.True(box.Size.X * looseScale.X >= 2.5f - 1e-4f && box.Size.Y * looseScale.Y >= 3f - 1e-4f, $"pick area {box.Size} at scale {looseScale}");
            Sprite placed = template.Transform.Find(loose)!.GetComponent<SpriteRenderer>()!.sprite!;
            // Mounted and loose parts must show the same picture. They are compared by sprite
            // name, so they need not share one sprite object.
            Assert.Equal(placed.name, copy.GetComponent<SpriteRenderer>()!.sprite!.name);
        }

        int puzzle = parts.Count(p => p["Puzzle"] is not null);
        Assert.Equal(puzzle, template.Transform.Children.Count(c => c.GetComponent<DraggablePartSize>() is not null));
        // Holds in both directions: the field is set when a part asks to be hidden and null when
        // none does.
        Assert.Equal(parts.Any(p => (bool?)p["HideTillGame"] == true), car.HideTillGame is not null);
        Assert.NotNull(template.Transform.Find("Shadow"));

        Assert.Equal(json["Driver"] is not null, car.Driver is not null);
        if (car.Driver is not null) Assert.Null(car.Driver.Parent); // a template of its own, not a child

        if (json["Animation"] is JsonObject animation)
        {
            Assert.NotNull(car.Animator);
            // The animator's object is switched off in the template, so something has to activate
            // it before the animation shows.
            Assert.False(car.Animator.GameObject.ActiveSelf);
            // Both name lists are sorted, so only the set of animations matters and not the order
            // they were read in.
            Assert.Equal(animation["Animations"]!.AsObject().Select(a => a.Key).Order(), car.Animator.animations.Select(a => a.name).Order());
        }
        else
        {
            Assert.Null(car.Animator);
        }
    }

    [Fact]
    public void A_clone_is_a_working_vehicle_named_after_its_template()
    {
        CarInfo template = VehicleLoader.Load("Tram")!;
        SceneObject clone = SceneObject.Instantiate(template.GameObject);
        CarInfo car = clone.GetComponent<CarInfo>()!;
        _host.Step();

        Assert.Equal("Tram(Clone)", clone.name);
        // References inside the clone must point at the clone's own children. If they still
        // pointed at the template, painting or dirtying one car would change the template and
        // later clones.
        Assert.True(car.ColoredSR!.Transform.IsChildOf(clone.Transform));
        Assert.All(car.WheelsSRs, w => Assert.True(w.Transform.IsChildOf(clone.Transform)));
        Assert.Null(car.Driver); // the tram has no profession
        Assert.True(car.Animator!.Transform.IsChildOf(clone.Transform));
        Assert.Contains("vert_fly", VehicleLoader.Load("Helicopter")!.Animator!.animations.Select(a => a.name));

        // Dirt goes on the clone's body, which shows that the loader registered what dusting
        // needs.
        car.MakeCarDusty();
        Assert.True(car.ColoredSR.Transform.ChildCount > 0);
    }

    [Fact]
    public void Shared_configuration_and_resources_are_loaded()
    {
        CarInfoConfig config = VehicleLoader.LoadConfig()!;
        // Saved games store wheel designs as indexes into this array, so its length and order
        // matter beyond this test.
        Assert.Equal(12, config.WheelSprites.Length);
        Assert.All(config.WheelSprites, s => Assert.NotNull(s));
        Assert.All(config.Stickers, s => Assert.NotNull(s));
        Assert.NotNull(config.CarHolderSprite);
        Assert.True(config.CarWindowColors.Length >= 4);
        Assert.Equal(1f, config.CleanColor.R);
        Assert.Equal("Glitter", config.GlitterMaterial!.Shader);
        Assert.Equal("Default", config.DefaultSpriteMaterial!.Shader);
        Assert.Equal("OutlinedSpriteFlat", Resources.Load<Material>("Materials/OutlinedSpriteFlat")!.Shader);

        foreach (string dirt in new[] { "Dirt", "Dirt-2", "Dirt-3", "Dirt-4" })
        {
            // A dirt template and its picture share a name: "Prefabs/Other/Dirt-2" shows
            // "Sprites/Dirt/Dirt-2".
            SceneObject d = Resources.Load<SceneObject>("Prefabs/Other/" + dirt)!;
            Assert.Equal("Sprites/Dirt/" + dirt, d.GetComponent<SpriteRenderer>()!.sprite!.ResourcePath);
        }
        ParticleSystem highlight = Resources.Load<SceneObject>("Prefabs/Effects/Highlight")!.GetComponent<ParticleSystem>()!;
        Assert.NotNull(highlight.sprite);
    }

    [Fact]
    public void Broken_templates_are_logged_and_left_out_while_the_rest_load()
    {
        // The random suffix keeps parallel or repeated runs from sharing a folder.
        string root = Path.Combine(Path.GetTempPath(), "vehicle-loader-" + Guid.NewGuid().ToString("N"));
        try
        {
            string vehicles = Path.Combine(root, "Vehicles");
            CopyFolder(Path.Combine(VehiclesFolder, "Taxi"), Path.Combine(vehicles, "Taxi"));
            // File.Copy does not create folders, so this has to follow CopyFolder, which makes the
            // Vehicles folder along the way.
            File.Copy(Path.Combine(VehiclesFolder, "CarInfoConfig.json"), Path.Combine(vehicles, "CarInfoConfig.json"));

            // Makes a renamed copy of the bus and applies one edit to its JSON. The quoted name
            // and the file name are changed as well, so the edit is the only thing that can get
            // the vehicle rejected.
            void Broken(string name, Func<string, string> edit)
            {
                CopyFolder(Path.Combine(VehiclesFolder, "Bus"), Path.Combine(vehicles, name));
                string text = File.ReadAllText(Path.Combine(VehiclesFolder, "Bus", "Bus.json")).Replace("\"Bus\"", $"\"{name}\"", StringComparison.Ordinal);
                File.Delete(Path.Combine(vehicles, name, "Bus.json"));
                File.WriteAllText(Path.Combine(vehicles, name, name + ".json"), edit(text));
            }

            // Three kinds of damage: text cut in half that no longer parses, a vehicle type the
            // loader does not accept, and a scale of zero. Replace leaves the text alone when it
            // finds no match. The folder would then load, and the check on the names would fail.
            Broken("Cut", t => t[..(t.Length / 2)]);
            Broken("Odd", t => t.Replace("\"PublicTransport\"", "\"Emergency\"", StringComparison.Ordinal));
            Broken("Flat", t => t.Replace("\"OriginalScale\": 1.0", "\"OriginalScale\": 0", StringComparison.Ordinal));
            // A missing part picture costs only that part.
            File.Delete(Path.Combine(vehicles, "Taxi", "lights.svg"));

            using HeadlessHost host = GameTestHost.Create(root);
            IReadOnlyList<string> names = VehicleLoader.RegisterAll(host.Runtime);

            Assert.Equal(new[] { "Taxi" }, names);
            foreach (string name in new[] { "Cut", "Odd", "Flat" })
            {
                // The error has to name the file and say it was left out, so that whoever edits
                // the assets can find the broken one.
                Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error &&
                    e.Message.Contains(name + ".json", StringComparison.Ordinal) && e.Message.Contains("left out", StringComparison.Ordinal));
                Assert.Null(VehicleLoader.Load(name));
            }

            CarInfo taxi = VehicleLoader.Load("Taxi")!;
            Assert.NotNull(taxi.ColoredSR);
            // The taxi still loads without its lights, and the lost picture is a warning, not an
            // error.
            Assert.Null(taxi.Transform.Find("Lights"));
            Assert.True(host.Log.Contains(LogLevel.Warning, "lights.svg"));
        }
        finally
        {
            // The host is declared with using inside the try block, so it is disposed before this
            // runs and no longer holds files in the folder. The check covers a failure before the
            // folder was made.
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    [InlineData("Police", "Flash")]
    [InlineData("Ambulance", "Siren")]
    [InlineData("FireTruck", "Beacons")]
    public void Beacons_blink_through_frames_that_share_their_part_pivot(string vehicle, string part)
    {
        CarInfo car = VehicleLoader.Load(vehicle)!;
        SpriteRenderer sr = car.Transform.Find(part)!.GetComponent<SpriteRenderer>()!;
        SpriteAnimator flip = sr.GetComponent<SpriteAnimator>()!;
        // The animator must drive the renderer on its own object, or the beacon would stay on its
        // first picture.
        Assert.Same(sr, flip._spriteRenderer);
        Assert.Equal(2, flip._sprites.Length);
        Assert.Equal(0.25f, flip._delayBetweenFrames);
        // Each frame is cropped to what it draws but keeps the part's pivot, so it lines up where it was drawn.
        Assert.All(flip._sprites, f => Assert.Equal(sr.sprite!.Pivot, f!.Pivot));
        Assert.All(flip._sprites, f => Assert.NotEqual(sr.sprite!.File, f!.File));
        // The blinking part is also the one kept hidden until the game starts.
        Assert.Same(car.HideTillGame, sr.GameObject);
    }

    [Fact]
    public void A_missing_frame_picture_leaves_out_that_frame_only()
    {
        string root = Path.Combine(Path.GetTempPath(), "vehicle-loader-frames-" + Guid.NewGuid().ToString("N"));
        try
        {
            string vehicles = Path.Combine(root, "Vehicles");
            CopyFolder(Path.Combine(VehiclesFolder, "Police"), Path.Combine(vehicles, "Police"));
            File.Copy(Path.Combine(VehiclesFolder, "CarInfoConfig.json"), Path.Combine(vehicles, "CarInfoConfig.json"));
            // The beacon normally has two frames, so with this one gone exactly one must remain,
            // along with a warning that names the file.
            File.Delete(Path.Combine(vehicles, "Police", "flash_blue.svg"));

            using HeadlessHost host = GameTestHost.Create(root);
            VehicleLoader.RegisterAll(host.Runtime);
            SpriteAnimator flip = VehicleLoader.Load("Police")!.Transform.Find("Flash")!.GetComponent<SpriteAnimator>()!;
            Assert.Single(flip._sprites);
            Assert.True(host.Log.Contains(LogLevel.Warning, "flash_blue.svg"));
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_missing_vehicle_folder_gives_no_vehicles_and_one_error()
    {
        string root = Path.Combine(Path.GetTempPath(), "vehicle-loader-empty-" + Guid.NewGuid().ToString("N"));
        // The root exists but has no Vehicles folder, so the error concerns that folder and not
        // the root.
        Directory.CreateDirectory(root);
        try
        {
            using HeadlessHost host = GameTestHost.Create(root);
            Assert.Empty(VehicleLoader.RegisterAll(host.Runtime));
            Assert.Equal(1, host.Log.Count(LogLevel.Error, "Vehicle folder"));
            // The config file is missing too, yet loading gives an object with empty arrays and
            // not null, so callers can still use the lookups.
            CarInfoConfig config = VehicleLoader.LoadConfig()!;
            Assert.Empty(config.WheelSprites);
            Assert.True(host.Log.Contains(LogLevel.Error, "CarInfoConfig.json"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Copies only the files directly in the folder, which suits flat vehicle folders. Missing
    /// parent folders are created, but a file already at the target makes File.Copy throw.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }
}
